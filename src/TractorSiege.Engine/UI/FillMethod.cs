namespace TractorSiege.Engine.UI;

/// <summary>How an image's fill amount cuts it.</summary>
public enum FillMethod : byte
{
    /// <summary>From the left edge (or the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>From the bottom edge (or the top with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,

    /// <summary>A sweep about the centre, clockwise from straight up (anticlockwise with <see cref="Image.FillFromEnd"/>).</summary>
    Radial,
}
