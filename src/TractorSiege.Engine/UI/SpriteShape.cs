namespace TractorSiege.Engine.UI;

/// <summary>
/// What an <see cref="Image"/> shows: one of the engine's four plain shapes, or a drawing the game
/// registered (<see cref="SpriteDrawings"/>) under an id of its own from <see cref="FirstDrawn"/> up.
/// </summary>
public readonly record struct SpriteShape(int Id)
{
    /// <summary>The first id the game may give a drawing of its own.</summary>
    public const int FirstDrawn = 16;

    public static SpriteShape Rectangle => new(0);
    public static SpriteShape RoundedRectangle => new(1);
    public static SpriteShape Circle => new(2);
    public static SpriteShape Ring => new(3);

    /// <summary>The game's drawing number <paramref name="index"/> (0, 1, 2 …).</summary>
    public static SpriteShape Drawn(int index) =>
        index >= 0 ? new(FirstDrawn + index) : throw new ArgumentOutOfRangeException(nameof(index), index, "Drawings are numbered from 0.");

    /// <summary>True for a registered drawing, false for a plain shape.</summary>
    public bool IsDrawn => Id >= FirstDrawn;

    public override string ToString() => Id switch
    {
        0 => nameof(Rectangle),
        1 => nameof(RoundedRectangle),
        2 => nameof(Circle),
        3 => nameof(Ring),
        _ => $"Drawing {Id - FirstDrawn}",
    };
}
