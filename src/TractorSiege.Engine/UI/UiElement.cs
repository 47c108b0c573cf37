using TractorSiege.Engine.Core;
using TractorSiege.Engine.Events;

namespace TractorSiege.Engine.UI;

/// <summary>
/// An interface element that is shown and hidden, animated (a short fade and scale) or at once.
/// </summary>
public class UiElement : Component
{
    /// <summary>True while shown or showing.</summary>
    public bool IsVisible { get; protected set; } = true;

    /// <summary>Raised when a show completes.</summary>
    public Signal ShowCompleted { get; } = new();

    /// <summary>Raised when a hide completes.</summary>
    public Signal HideCompleted { get; } = new();

    public virtual void Show(bool animated = true)
    {
        IsVisible = true;
        Node.Active = true;
        ShowCompleted.Raise();
    }

    public virtual void Hide(bool animated = true)
    {
        IsVisible = false;
        Node.Active = false;
        HideCompleted.Raise();
    }
}
