namespace TractorSiege.Engine.Core;

/// <summary>
/// One flag per place, set by a transform as its <see cref="Transform.Version"/> rises: a system that
/// keeps copies of a few nodes' poses looks only at the places whose flags are set, instead of reading
/// every node's version. Setting one is a store, not a call: it happens in the walk that marks moved
/// nodes, which runs for every node that moves.
/// </summary>
internal sealed class MovedFlags
{
    /// <summary>The flags, 64 to a word; grown by the owner as it hands out places.</summary>
    internal ulong[] Words = new ulong[4];

    internal void Set(int place) => Words[place >> 6] |= 1UL << place;

    internal void Clear(int place) => Words[place >> 6] &= ~(1UL << place);

    internal bool IsSet(int place) => (Words[place >> 6] & (1UL << place)) != 0;

    /// <summary>Room for places below <paramref name="count"/>.</summary>
    internal void EnsureRoom(int count)
    {
        if (count > Words.Length * 64) Array.Resize(ref Words, int.Max(Words.Length * 2, (count + 63) / 64));
    }
}
