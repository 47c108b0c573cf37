using System.Numerics;
using TractorSiege.Engine.UI;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// Stacks the rows an end screen shows only sometimes ("New best!", the "Endless" button, the best
/// endless level) under its fixed lines, in order, and sizes the screen to the rows it shows: a row
/// left out leaves no gap, and a row shown never lies over another or over the buttons at the foot.
/// </summary>
/// <remarks>
/// Rows hang from the panel's top edge (their anchor); a row shows when its node is active and, for a
/// label, when it holds text. <see cref="Arrange"/> runs once as the level ends, after the rows are
/// written, on the main thread.
/// </remarks>
public sealed class EndScreenRows
{
    private readonly RectTransform screen;
    private readonly float top;
    private readonly float foot;
    private readonly float gap;
    private readonly List<(RectTransform Rect, Text? Label)> rows = new();

    /// <param name="screen">The end screen's rectangle, whose height follows the rows.</param>
    /// <param name="top">Height from the panel's top edge to the foot of its last fixed line.</param>
    /// <param name="foot">Height of the buttons' row at the bottom, with its margins.</param>
    /// <param name="gap">Space above each row shown.</param>
    public EndScreenRows(RectTransform screen, float top, float foot, float gap)
    {
        this.screen = screen;
        this.top = top;
        this.foot = foot;
        this.gap = gap;
    }

    /// <summary>Adds a row below the ones added before; a label's row shows only while it holds text.</summary>
    public EndScreenRows Add(RectTransform row, Text? label = null)
    {
        rows.Add((row, label));
        return this;
    }

    /// <summary>The screen's height with the rows shown now.</summary>
    public float Height { get; private set; }

    /// <summary>Places each row shown under the last one and sets the screen's height to hold them.</summary>
    public void Arrange()
    {
        var y = top;
        foreach (var (rect, label) in rows)
        {
            if (!rect.Node.Active || label is not null && string.IsNullOrEmpty(label.Value)) continue;
            y += gap;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -(y + rect.SizeDelta.Y * 0.5f));
            y += rect.SizeDelta.Y;
        }
        Height = y + foot;
        screen.SizeDelta = new Vector2(screen.SizeDelta.X, Height);
    }
}
