using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.UI;

/// <summary>A procedural sprite on the interface, with colour and fill amount.</summary>
public class Image : Component
{
    private float fillAmount = 1f;

    /// <summary>RGBA, each 0 to 1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>How much of the sprite is drawn, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }
}
