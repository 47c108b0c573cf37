namespace TractorSiege.Engine.UI;

/// <summary>
/// One engine's drawings by <see cref="SpriteShape"/>: the game registers each of its icons at
/// install, and the front end draws an image whose shape is one of them from its strokes.
/// </summary>
public sealed class SpriteDrawings
{
    private readonly Dictionary<int, SpriteDrawing> drawings = new();

    /// <summary>Registers <paramref name="drawing"/> as <paramref name="shape"/>; a plain shape or an id in use throws.</summary>
    public void Define(SpriteShape shape, SpriteDrawing drawing)
    {
        ArgumentNullException.ThrowIfNull(drawing);
        if (!shape.IsDrawn) throw new ArgumentException($"{shape} is one of the engine's own shapes.", nameof(shape));
        if (drawings.TryGetValue(shape.Id, out var held) && held != drawing)
            throw new InvalidOperationException($"{shape} is already the drawing \"{held.Name}\".");
        drawings[shape.Id] = drawing;
    }

    /// <summary>The drawing registered as <paramref name="shape"/>, or null.</summary>
    public SpriteDrawing? Find(SpriteShape shape) => drawings.GetValueOrDefault(shape.Id);
}
