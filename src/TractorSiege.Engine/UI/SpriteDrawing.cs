namespace TractorSiege.Engine.UI;

/// <summary>A picture made of strokes (<see cref="SpritePart"/>), drawn in order inside an image's square.</summary>
public sealed class SpriteDrawing
{
    private readonly SpritePart[] parts;

    public SpriteDrawing(string name, params SpritePart[] parts)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        this.parts = [.. parts];
    }

    public string Name { get; }

    public ReadOnlySpan<SpritePart> Parts => parts;

    /// <summary>This drawing with more strokes on top (an icon's "off" form from its "on" form).</summary>
    public SpriteDrawing With(string name, params SpritePart[] more) => new(name, [.. parts, .. more]);

    public override string ToString() => Name;
}
