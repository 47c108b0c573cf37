/*
 * Holds the colours that content code shares, as RGBA vectors with channels from 0 to 1, built
 * once from byte values.
 */
using System.Numerics;

namespace TractorSiege.Game.Content;

/// <summary>The game's colours: bright, saturated and few, so every kind of object reads at a glance.</summary>
public static class Palette
{
    public static readonly Vector4 Grass = Rgb(0x7c, 0xc5, 0x4a);
    public static readonly Vector4 GrassDark = Rgb(0x5a, 0xa0, 0x3a);
    public static readonly Vector4 Dirt = Rgb(0xc8, 0x9a, 0x5b);
    public static readonly Vector4 DirtLight = Rgb(0xd4, 0xa8, 0x6a);
    public static readonly Vector4 Wood = Rgb(0x9c, 0x64, 0x36);
    /// <summary>
    /// Shared by the fence posts, flagpole, windmill axle and runner's sword hilt, so a change here
    /// recolours them together.
    /// </summary>
    public static readonly Vector4 WoodDark = Rgb(0x6e, 0x44, 0x25);
    public static readonly Vector4 Leaf = Rgb(0x3f, 0xa3, 0x4d);
    public static readonly Vector4 LeafLight = Rgb(0x64, 0xc4, 0x5c);
    public static readonly Vector4 Stone = Rgb(0xa7, 0xa9, 0xb0);
    public static readonly Vector4 StoneDark = Rgb(0x7d, 0x80, 0x8a);
    public static readonly Vector4 Hay = Rgb(0xf2, 0xc9, 0x4c);
    public static readonly Vector4 White = Rgb(0xfa, 0xfa, 0xf5);
    /// <summary>
    /// Built directly because Rgb fixes alpha at 1 and this colour needs 0.92.
    /// </summary>
    public static readonly Vector4 Cloud = new(1f, 1f, 1f, 0.92f);
    public static readonly Vector4 Red = Rgb(0xe8, 0x4a, 0x3c);
    public static readonly Vector4 Blue = Rgb(0x3d, 0x7e, 0xe0);
    public static readonly Vector4 Yellow = Rgb(0xff, 0xd4, 0x3b);
    public static readonly Vector4 Charcoal = Rgb(0x33, 0x35, 0x3c);
    public static readonly Vector4 Bird = Rgb(0x40, 0x42, 0x4a);

    /// <summary>
    /// Dividing by 255f keeps the fraction that integer division would drop: 0x7c is 124, giving
    /// about 0.486. Nothing is clamped, so callers keep each channel within 0 to 255.
    /// </summary>
    public static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
