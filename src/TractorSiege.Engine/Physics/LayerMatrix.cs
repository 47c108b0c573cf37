
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

/// <summary>
/// Which layers collide with which: a symmetric 32 × 32 table of bits. Every pair collides unless the
/// game says otherwise when it installs. The same table decides which trigger overlaps are reported.
/// </summary>
/// <remarks>Changes take effect before the next physics step, for bodies that are already touching too.</remarks>
public sealed class LayerMatrix
{
    private readonly uint[] rows = new uint[32];
    private readonly LayerTable names;

    public LayerMatrix(LayerTable names)
    {
        this.names = names;
        Reset();
    }

    /// <summary>Rises on every change; the physics world compares it before each step.</summary>
    internal int Version { get; private set; }

    /// <summary>True when colliders on layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool Collides(int a, int b) => (rows[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    public LayerMask MaskOf(int layer) => new(rows[layer & 31]);

    /// <summary>Sets whether layers <paramref name="a"/> and <paramref name="b"/> collide (both ways).</summary>
    public void SetCollides(int a, int b, bool collide)
    {
        if ((uint)a > 31) throw new ArgumentOutOfRangeException(nameof(a), a, "Layers run from 0 to 31.");
        if ((uint)b > 31) throw new ArgumentOutOfRangeException(nameof(b), b, "Layers run from 0 to 31.");
        if (Collides(a, b) == collide) return;
        if (collide)
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
        else
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }
        Version++;
    }

    /// <summary>Sets whether two named layers collide; an unknown name is an error.</summary>
    public void SetCollides(string a, string b, bool collide) => SetCollides(Index(a), Index(b), collide);

    /// <summary>Back to the default: everything collides with everything.</summary>
    public void Reset()
    {
        for (var i = 0; i < rows.Length; i++) rows[i] = uint.MaxValue;
        Version++;
    }

    private int Index(string name)
    {
        var index = names.ByName(name);
        if (index < 0) throw new ArgumentException($"There is no layer named \"{name}\".", nameof(name));
        return index;
    }
}
