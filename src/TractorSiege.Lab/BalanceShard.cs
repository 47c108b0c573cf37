using System.Globalization;

namespace TractorSiege.Lab;

/// <summary>
/// Shard <see cref="Index"/> of <see cref="Count"/> (from 1) of a balance run: the runs whose place
/// i in the run list (from 0) has i mod Count = Index − 1.
/// </summary>
internal readonly record struct BalanceShard(int Index, int Count)
{
    /// <summary>The most shards a run is split into.</summary>
    public const int MaxCount = 10_000;

    public bool Holds(int place) => place % Count == Index - 1;

    /// <summary>Reads "K/N" with 1 ≤ K ≤ N ≤ <see cref="MaxCount"/>.</summary>
    public static bool TryParse(string? text, out BalanceShard shard)
    {
        shard = default;
        var parts = text?.Split('/');
        if (parts is not { Length: 2 } ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var k) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ||
            n is < 1 or > MaxCount || k < 1 || k > n)
            return false;
        shard = new BalanceShard(k, n);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Index}/{Count}");
}
