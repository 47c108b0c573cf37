/*
 * Builds a fixed set of icon drawings once, when the class is first used, and copies them into an
 * engine's SpriteDrawings service on request. Three sequences have to agree position by position:
 * the numbers passed to SpriteShape.Drawn, the All list, and the array that Build returns. Install
 * pairs All with the drawings by index, while DrawingOf subtracts SpriteShape.FirstDrawn from an
 * icon's id to get the same index. A new icon therefore needs an entry at the same place in all
 * three.
 */
using System.Numerics;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using static TractorSiege.Engine.UI.SpritePart;

namespace TractorSiege.Game.Shared;

/// <summary>
/// The game's icons: each a <see cref="SpriteShape"/> id and a drawing of strokes, registered with
/// the engine at install. Coordinates run from -1 to 1 across the image, y downward.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// The number is the icon's index into the drawings, so the run stays gapless from 0. Static
    /// initialisers run in textual order, so these fields must stay above All, which copies their
    /// values.
    /// </summary>
    public static readonly SpriteShape Coin = SpriteShape.Drawn(0);
    public static readonly SpriteShape Gear = SpriteShape.Drawn(1);
    public static readonly SpriteShape SpeakerOn = SpriteShape.Drawn(2);
    public static readonly SpriteShape SpeakerOff = SpriteShape.Drawn(3);
    public static readonly SpriteShape NoteOn = SpriteShape.Drawn(4);
    public static readonly SpriteShape NoteOff = SpriteShape.Drawn(5);
    public static readonly SpriteShape VibrationOn = SpriteShape.Drawn(6);
    public static readonly SpriteShape VibrationOff = SpriteShape.Drawn(7);
    public static readonly SpriteShape Arrow = SpriteShape.Drawn(8);
    public static readonly SpriteShape Check = SpriteShape.Drawn(9);
    public static readonly SpriteShape Pause = SpriteShape.Drawn(10);
    public static readonly SpriteShape GhostOn = SpriteShape.Drawn(11);
    public static readonly SpriteShape GhostOff = SpriteShape.Drawn(12);

    /// <summary>Every icon, in id order.</summary>
    public static IReadOnlyList<SpriteShape> All { get; } =
        [Coin, Gear, SpeakerOn, SpeakerOff, NoteOn, NoteOff, VibrationOn, VibrationOff, Arrow, Check, Pause, GhostOn, GhostOff];

    // Drawings hold only their strokes and never change, so every engine may share them.
    private static readonly SpriteDrawing[] Drawings = Build();

    /// <summary>Registers every icon's drawing with <paramref name="engine"/>.</summary>
    public static void Install(GameEngine engine)
    {
        var table = engine.Service<SpriteDrawings>();
        // The bound is the drawing count: an icon listed in All without a drawing would be skipped
        // silently, and a drawing without an icon would throw here.
        for (var i = 0; i < Drawings.Length; i++) table.Define(All[i], Drawings[i]);
    }

    /// <summary>The drawing of <paramref name="icon"/>.</summary>
    public static SpriteDrawing DrawingOf(SpriteShape icon) => Drawings[icon.Id - SpriteShape.FirstDrawn];

    private static SpriteDrawing[] Build()
    {
        const float Shaded = 0.75f;
        // The ring and the bar lie wholly within the disc of radius 1, so only their shade sets
        // them apart from it.
        var coin = new SpriteDrawing("Coin",
            Disc(Vector2.Zero, 1f),
            Ring(Vector2.Zero, 0.66f, 0.78f, shade: Shaded),
            Box(new(-0.12f, -0.42f), new(0.24f, 0.84f), Shaded));

        // Eight teeth standing on a ring; each tooth sits outside the hole.
        var gearParts = new SpritePart[9];
        // Eight steps of 45 degrees run from 0 to 315, so no tooth repeats the first.
        for (var i = 0; i < 8; i++) gearParts[i] = TurnedBox(new(0.3f, 0.4f), new(0.15f, 0.98f), i * 45f);
        gearParts[8] = Ring(Vector2.Zero, 0.3f, 0.72f);
        var gear = new SpriteDrawing("Gear", gearParts);

        // A base for the two speaker icons, with no id of its own. The first box ends at x -0.43,
        // where the cone is only 0.12 high either side of the axis; the second box carries the
        // 0.22 half-height on until the cone outgrows it at x -0.33.
        var speaker = new SpriteDrawing("Speaker",
            Box(new(-0.75f, -0.22f), new(0.32f, 0.44f)),
            Triangle(new(-0.55f, 0f), new(0.05f, -0.6f), new(0.05f, 0.6f)),
            Box(new(-0.55f, -0.22f), new(0.4f, 0.44f)));
        var speakerOn = speaker.With("SpeakerOn",
            Arc(new(0.05f, 0f), 0.38f, -45f, 45f),
            Arc(new(0.05f, 0f), 0.68f, -50f, 50f));
        // The two strokes cross at (0.6, 0), clear of the cone's edge at x 0.05.
        var speakerOff = speaker.With("SpeakerOff",
            Line(new(0.32f, -0.28f), new(0.88f, 0.28f)),
            Line(new(0.32f, 0.28f), new(0.88f, -0.28f)));

        // Shared by the note, vibration and ghost off icons; it runs from top left to bottom right
        // because y points down.
        var slash = Line(new(-0.75f, -0.75f), new(0.75f, 0.75f), 1.2f);
        // The stem at x -0.05 stands inside the head, whose right edge is at -0.01, so the two
        // join without a gap.
        var noteOn = new SpriteDrawing("NoteOn",
            Disc(new(-0.25f, 0.45f), 0.24f),
            Line(new(-0.05f, 0.45f), new(-0.05f, -0.65f)),
            Line(new(-0.05f, -0.65f), new(0.37f, -0.3f), 1.2f));
        var noteOff = noteOn.With("NoteOff", slash);

        var phone = new SpriteDrawing("Phone", RoundedOutline(new(-0.32f, -0.62f), new(0.64f, 1.24f), 0.3f));
        var vibrationOn = phone.With("VibrationOn",
            Line(new(-0.55f, -0.35f), new(-0.55f, 0.35f)), Line(new(-0.8f, -0.2f), new(-0.8f, 0.2f)),
            Line(new(0.55f, -0.35f), new(0.55f, 0.35f)), Line(new(0.8f, -0.2f), new(0.8f, 0.2f)));
        var vibrationOff = phone.With("VibrationOff", slash);

        // The shaft ends at x 0.15, past the head's base at 0.1, and this overlap keeps a seam
        // from showing.
        var arrow = new SpriteDrawing("Arrow",
            Box(new(-0.8f, -0.16f), new(0.95f, 0.32f)),
            Triangle(new(0.85f, 0f), new(0.1f, -0.55f), new(0.1f, 0.55f)));

        Vector2 a = new(-0.62f, 0.02f), b = new(-0.18f, 0.48f), d = new(0.68f, -0.5f);
        // Both strokes meet at b, and the dot there covers the notch their ends would leave at the
        // corner.
        var check = new SpriteDrawing("Check", Line(a, b, 1.6f), Line(b, d, 1.6f), Dot(b, 0.8f));

        var pause = new SpriteDrawing("Pause",
            Box(new(-0.55f, -0.65f), new(0.38f, 1.3f)),
            Box(new(0.17f, -0.65f), new(0.38f, 1.3f)));

        // A round head over a body with a scalloped hem, and two dark eyes.
        var ghostOn = new SpriteDrawing("GhostOn",
            Disc(new(0f, -0.2f), 0.55f),
            Box(new(-0.55f, -0.2f), new(1.1f, 0.7f)),
            Disc(new(-0.37f, 0.5f), 0.18f), Disc(new(0f, 0.5f), 0.18f), Disc(new(0.37f, 0.5f), 0.18f),
            Disc(new(-0.2f, -0.22f), 0.12f, 0.3f), Disc(new(0.2f, -0.22f), 0.12f, 0.3f));
        var ghostOff = ghostOn.With("GhostOff", slash);

        // The order must match the icon numbers; swapping two entries still compiles but shows the
        // wrong pictures.
        return [coin, gear, speakerOn, speakerOff, noteOn, noteOff, vibrationOn, vibrationOff, arrow, check, pause, ghostOn, ghostOff];
    }
}
