using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Events;

namespace TractorSiege.Engine.UI;

/// <summary>
/// A clickable element: a press over it followed by a release still over it raises
/// <see cref="Clicked"/>. Its looks tint the graphic on its node (normal, hovered, pressed,
/// disabled). The node needs a raycast-target graphic of its own or below it to be hit.
/// </summary>
public class Button : Component, IPointerHandler
{
    private UiGraphic? target;

    public Vector4 NormalTint { get; set; } = Vector4.One;
    public Vector4 HoveredTint { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);
    public Vector4 PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);
    public Vector4 DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>The look of the button the keyboard or gamepad focus is on: brighter than normal.</summary>
    public Vector4 FocusedTint { get; set; } = new(1.25f, 1.25f, 1.25f, 1f);

    /// <summary>Takes part in the <see cref="FocusNavigator"/>'s keyboard and gamepad focus (menu buttons).</summary>
    public bool Focusable { get; set; }

    /// <summary>The keyboard and gamepad focus is on this button.</summary>
    public bool HasFocus { get; internal set; }

    /// <summary>A disabled button still stops the pointer but never clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Raised on a click, during the frame's input step.</summary>
    public Signal Clicked { get; } = new();

    /// <summary>The graphic tinted by the looks: the first graphic on the node unless set.</summary>
    public UiGraphic? TargetGraphic
    {
        get => target is not null && target.IsAlive ? target : target = Node.GetComponent<UiGraphic>();
        set => target = value;
    }

    public ButtonState Look { get; private set; }

    /// <summary>Raises <see cref="Clicked"/> as if the player had clicked (the autoplay driver and tests use the real pointer instead).</summary>
    public void Click()
    {
        if (Interactable) Clicked.Raise();
    }

    public override void OnEnabled() => Engine.Service<UiSystem>().Register(this);

    public override void OnDisabled()
    {
        Engine.Service<UiSystem>().Unregister(this);
        Look = ButtonState.Normal;
        ApplyLook();
    }

    void IPointerHandler.OnPointerPressed(Vector2 position) { }

    void IPointerHandler.OnPointerDragged(Vector2 position) { }

    void IPointerHandler.OnPointerReleased(Vector2 position, bool overHandler)
    {
        if (overHandler && Interactable && IsActiveAndEnabled) Clicked.Raise();
    }

    internal void RefreshLook(bool hovered, bool pressed)
    {
        Look = !Interactable ? ButtonState.Disabled
            : pressed && hovered ? ButtonState.Pressed
            : hovered ? ButtonState.Hovered
            : HasFocus ? ButtonState.Focused
            : ButtonState.Normal;
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (TargetGraphic is not { } graphic) return;
        graphic.Tint = Look switch
        {
            ButtonState.Hovered => HoveredTint,
            ButtonState.Pressed => PressedTint,
            ButtonState.Disabled => DisabledTint,
            ButtonState.Focused => FocusedTint,
            _ => NormalTint,
        };
    }
}
