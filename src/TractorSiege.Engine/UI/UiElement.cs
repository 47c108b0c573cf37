using TractorSiege.Engine.Core;
using TractorSiege.Engine.Events;

namespace TractorSiege.Engine.UI;

/// <summary>
/// An interface element that is shown and hidden, animated (a short fade and scale) or at once.
/// </summary>
/// <remarks>
/// States: hidden → showing → shown → hiding → hidden. Showing switches the node on first, then
/// fades and grows it in; hiding fades and shrinks it, then switches the node off, so a hidden
/// element's children stop running. <see cref="IsVisible"/> is true while shown or showing. Every
/// show raises <see cref="ShowCompleted"/> once when it completes and every hide raises
/// <see cref="HideCompleted"/>: at once for an immediate change or for one that finds the element
/// already there, after the animation otherwise; a show that interrupts a hide (or the reverse)
/// replaces it, and only the later one completes. Animations run on unscaled time, so slow motion does not drag
/// the interface. Before the first show or hide, an element counts as visible when its node's own
/// active flag is on. While hiding or hidden the element and its children take no pointer input.
/// </remarks>
public class UiElement : Component
{
    private enum Phase : byte { Unset, Hidden, Showing, Shown, Hiding }

    private Phase phase;
    private float progress = 1f;

    /// <summary>True while shown or showing.</summary>
    public bool IsVisible
    {
        get => phase switch
        {
            Phase.Unset => Node is null || Node.Active,
            Phase.Shown or Phase.Showing => true,
            _ => false,
        };
        protected set
        {
            phase = value ? Phase.Shown : Phase.Hidden;
            progress = value ? 1f : 0f;
        }
    }

    /// <summary>True while a show or hide animation runs.</summary>
    public bool IsAnimating => phase is Phase.Showing or Phase.Hiding;

    /// <summary>Raised when a show completes.</summary>
    public Signal ShowCompleted { get; } = new();

    /// <summary>Raised when a hide completes.</summary>
    public Signal HideCompleted { get; } = new();

    /// <summary>Seconds an animated show takes.</summary>
    public float ShowDuration { get; set; } = 0.25f;

    /// <summary>Seconds an animated hide takes.</summary>
    public float HideDuration { get; set; } = 0.2f;

    /// <summary>The scale the element grows from and shrinks to.</summary>
    public float HiddenScale { get; set; } = 0.85f;

    /// <summary>The fade: 0 hidden, 1 shown.</summary>
    public float Alpha => Ease(progress);

    /// <summary>The animated scale on top of the node's own scale.</summary>
    public float AnimatedScale => HiddenScale + (1f - HiddenScale) * Ease(progress);

    public virtual void Show(bool animated = true)
    {
        if (phase is Phase.Shown or Phase.Unset && Node.Active)
        {
            // Already there: the show completes at once, so whoever waits on it goes on.
            phase = Phase.Shown;
            progress = 1f;
            ShowMembers(animated: false);
            ShowCompleted.Raise();
            return;
        }
        if (phase == Phase.Unset) progress = 0f;
        phase = Phase.Showing;
        Node.Active = true;
        ShowMembers(animated);
        if (!animated || ShowDuration <= 0f || !Node.ActiveInHierarchy) progress = 1f;
        TryFinish();
    }

    public virtual void Hide(bool animated = true)
    {
        if (phase is Phase.Hidden or Phase.Unset && !Node.Active)
        {
            phase = Phase.Hidden;
            progress = 0f;
            HideMembers(animated: false);
            HideCompleted.Raise();
            return;
        }
        if (phase == Phase.Unset) progress = 1f;
        phase = Phase.Hiding;
        HideMembers(animated);
        if (!animated || HideDuration <= 0f || !Node.ActiveInHierarchy) progress = 0f;
        TryFinish();
    }

    /// <summary>Shows the members of a group; nothing for a single element.</summary>
    protected virtual void ShowMembers(bool animated) { }

    /// <summary>Hides the members of a group; nothing for a single element.</summary>
    protected virtual void HideMembers(bool animated) { }

    /// <summary>False while members of a group are still animating; a change completes only when they are done.</summary>
    protected virtual bool MembersSettled => true;

    public override void OnFrame()
    {
        if (phase == Phase.Showing)
        {
            progress = float.Min(1f, progress + Engine.Clock.UnscaledDelta / float.Max(ShowDuration, 1e-4f));
            TryFinish();
        }
        else if (phase == Phase.Hiding)
        {
            progress = float.Max(0f, progress - Engine.Clock.UnscaledDelta / float.Max(HideDuration, 1e-4f));
            TryFinish();
        }
    }

    public override void OnDisabled()
    {
        // Switched off from outside in the middle of a hide: it is hidden now.
        if (phase == Phase.Hiding)
        {
            progress = 0f;
            phase = Phase.Hidden;
            HideCompleted.Raise();
        }
    }

    private void TryFinish()
    {
        if (phase == Phase.Showing && progress >= 1f && MembersSettled)
        {
            phase = Phase.Shown;
            ShowCompleted.Raise();
        }
        else if (phase == Phase.Hiding && progress <= 0f && MembersSettled)
        {
            // Hidden first, so the switch-off below does not count as an interrupted hide.
            phase = Phase.Hidden;
            Node.Active = false;
            HideCompleted.Raise();
        }
    }

    private static float Ease(float t)
    {
        var u = 1f - t;
        return 1f - u * u * u;
    }
}
