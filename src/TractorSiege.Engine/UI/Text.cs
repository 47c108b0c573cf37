using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.UI;

/// <summary>A text label on the interface.</summary>
public class Text : Component
{
    public string Value { get; set; } = "";

    /// <summary>RGBA, each 0 to 1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 48f;
}
