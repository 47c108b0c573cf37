namespace TractorSiege.Engine.Core;

/// <summary>
/// One engine's layer names: up to 32 slots, slot 0 is "Default". The game names the rest at install,
/// each at the index its content uses.
/// </summary>
public sealed class LayerTable
{
    private readonly string?[] names = new string?[32];

    public LayerTable() => names[0] = "Default";

    /// <summary>The layer index of <paramref name="name"/>, or -1 when there is none.</summary>
    public int ByName(string name)
    {
        for (var i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="index"/>, or an empty string.</summary>
    public string NameOf(int index) => (uint)index < 32 ? names[index] ?? "" : "";

    /// <summary>Names slot <paramref name="index"/>; naming a slot that another name holds, or a name twice, throws.</summary>
    public void Define(int index, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if ((uint)index > 31) throw new ArgumentOutOfRangeException(nameof(index), index, "Layers run from 0 to 31.");
        if (names[index] == name) return;
        if (names[index] is { } held) throw new InvalidOperationException($"Layer {index} is already \"{held}\".");
        if (ByName(name) is var other and >= 0) throw new InvalidOperationException($"\"{name}\" is already layer {other}.");
        names[index] = name;
    }

    /// <summary>Names a free layer slot (or returns the existing index of that name).</summary>
    public int Define(string name)
    {
        var existing = ByName(name);
        if (existing >= 0) return existing;
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i] is not null) continue;
            names[i] = name;
            return i;
        }
        throw new InvalidOperationException("All 32 layers are in use.");
    }

    /// <summary>A mask of the named layers; unknown names are ignored.</summary>
    public LayerMask Mask(params ReadOnlySpan<string> layerNames)
    {
        uint bits = 0;
        foreach (var n in layerNames)
        {
            var i = ByName(n);
            if (i >= 0) bits |= 1u << i;
        }
        return new LayerMask(bits);
    }
}
