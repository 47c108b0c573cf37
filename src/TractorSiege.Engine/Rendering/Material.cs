using System.Numerics;

namespace TractorSiege.Engine.Rendering;

/// <summary>
/// How a renderer looks: a base colour, a second look reached through the float property
/// "TextureBlend" (0 the base look, 1 the second), and whether it is see-through.
/// </summary>
/// <remarks>Every renderer owns its own instance, so changing one character's look leaves the others alone.</remarks>
public sealed class Material
{
    /// <summary>The float property that blends from the base look to the second look.</summary>
    public const string TextureBlendProperty = "TextureBlend";

    private Dictionary<string, float>? floats;
    private float textureBlend;

    /// <summary>RGBA, each 0 to 1.</summary>
    public Vector4 BaseColor { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);

    /// <summary>The look at "TextureBlend" 1; when absent the blend has nothing to reach and the base look stays.</summary>
    public Vector4? SecondColor { get; set; }

    /// <summary>Drawn after the opaque world, blended by alpha, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// A see-through look also traced along its edges in its own colour at full strength, so a
    /// faded shape still shows where it stands (read for transparent materials only).
    /// </summary>
    public bool Outlined { get; set; }

    public float TextureBlend
    {
        get => textureBlend;
        set => textureBlend = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The colour the renderer draws: the base colour blended toward the second look.</summary>
    public Vector4 DrawColor => SecondColor is { } second && textureBlend > 0f ? Vector4.Lerp(BaseColor, second, textureBlend) : BaseColor;

    /// <summary>Sets a float property by name; "TextureBlend" is kept between 0 and 1.</summary>
    public void SetFloat(string name, float value)
    {
        if (name == TextureBlendProperty) { TextureBlend = value; return; }
        (floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
    }

    /// <summary>A float property by name; 0 for one never set.</summary>
    public float GetFloat(string name)
    {
        if (name == TextureBlendProperty) return textureBlend;
        return floats is not null && floats.TryGetValue(name, out var v) ? v : 0f;
    }

    public bool HasFloat(string name) => name == TextureBlendProperty || (floats?.ContainsKey(name) ?? false);

    public Material Clone()
    {
        var copy = new Material
        {
            BaseColor = BaseColor,
            SecondColor = SecondColor,
            Transparent = Transparent,
            Outlined = Outlined,
            textureBlend = textureBlend,
        };
        if (floats is not null) copy.floats = new Dictionary<string, float>(floats, StringComparer.Ordinal);
        return copy;
    }

    public static Material Colored(Vector4 color) => new() { BaseColor = color, Transparent = color.W < 0.999f };

    public static Material Colored(float r, float g, float b, float a = 1f) => Colored(new Vector4(r, g, b, a));
}
