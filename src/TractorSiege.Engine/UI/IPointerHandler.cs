using System.Numerics;

namespace TractorSiege.Engine.UI;

/// <summary>
/// A component that takes the pointer when a press lands on a raycast-target graphic of its node
/// or of a node below it. Positions are window pixels from the top-left. Called on the main thread,
/// right after the frame's input is read.
/// </summary>
public interface IPointerHandler
{
    /// <summary>The pointer went down over this handler.</summary>
    void OnPointerPressed(Vector2 position);

    /// <summary>The pointer moved while held after going down over this handler.</summary>
    void OnPointerDragged(Vector2 position);

    /// <summary>The pointer that went down over this handler came up; <paramref name="overHandler"/> is whether it is still over it.</summary>
    void OnPointerReleased(Vector2 position, bool overHandler);
}
