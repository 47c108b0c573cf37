/*
 * Holds a set of layers as an immutable value, with bit n standing for layer n, so combining masks
 * returns a new one.
 */
namespace TractorSiege.Engine.Core;

/// <summary>A set of layers as 32 bits.</summary>
public readonly record struct LayerMask(uint Bits)
{
    public static readonly LayerMask Everything = new(uint.MaxValue);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>
    /// The cast turns -1 into a huge number, so one comparison rejects both ends; without it the
    /// shift count would wrap and 32 would test layer 0.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < 32 && (Bits & (1u << layer)) != 0;

    public static LayerMask Of(int layer) => new(1u << layer);

    public LayerMask With(int layer) => new(Bits | (1u << layer));

    public LayerMask Without(int layer) => new(Bits & ~(1u << layer));

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Bits | b.Bits);

    public static LayerMask operator ~(LayerMask a) => new(~a.Bits);

    public static implicit operator uint(LayerMask mask) => mask.Bits;

    public override string ToString() => $"0x{Bits:X8}";
}
