using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;

namespace TractorSiege.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus for the interface's menus: one focused button among the
/// <see cref="Button.Focusable"/> buttons on screen, moved by Tab (Shift+Tab back), the arrow keys
/// and the D-pad, and pressed by Enter, Space or the gamepad's South button.
/// </summary>
/// <remarks>
/// A button takes part while it is focusable, active, enabled, interactable and not inside a hidden
/// <see cref="UiElement"/>, and only on the topmost canvas that holds such a button: a menu over
/// another (a shop over a win screen) keeps the focus to itself, so nothing under it can be
/// reached or pressed. When the focused button leaves (its menu closed, or a menu opened over it)
/// the focus goes to the first candidate of the topmost canvas, so a menu that opens has a focus at
/// once and an empty screen has none. Arrows pick the nearest candidate whose centre lies that way
/// on the screen. Run by the <see cref="UiSystem"/> right after the pointer, in the frame's input step; main thread
/// only, allocation-free.
/// </remarks>
public sealed class FocusNavigator
{
    private Button? focused;

    // Sort order of the topmost canvas holding a live button, found afresh each update.
    private int topOrder;

    /// <summary>The button that Enter, Space or the gamepad's South button would press, if any.</summary>
    public Button? Focused => focused is not null && IsOnTop(focused) ? focused : null;

    /// <summary>Puts the focus on <paramref name="button"/> (ignored unless it can take it now).</summary>
    public void Focus(Button? button)
    {
        if (button is not null && !IsOnTop(button)) return;
        SetFocus(button);
    }

    internal void Update(InputState input, IReadOnlyList<Button> buttons)
    {
        topOrder = TopOrder(buttons);
        if (focused is null || !IsOnTop(focused)) SetFocus(FirstOfTopCanvas(buttons));
        if (focused is null) return;

        if (input.IsKeyDown(Key.Tab))
            SetFocus(Step(buttons, input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift) ? -1 : 1));
        else if (Pressed(input, Key.Up, GamepadButton.DPadUp)) Move(buttons, new Vector2(0f, -1f));
        else if (Pressed(input, Key.Down, GamepadButton.DPadDown)) Move(buttons, new Vector2(0f, 1f));
        else if (Pressed(input, Key.Left, GamepadButton.DPadLeft)) Move(buttons, new Vector2(-1f, 0f));
        else if (Pressed(input, Key.Right, GamepadButton.DPadRight)) Move(buttons, new Vector2(1f, 0f));

        if (focused is { } button && (input.IsKeyDown(Key.Enter) || input.IsKeyDown(Key.Space) || input.IsGamepadDown(GamepadButton.South)))
            button.Click();
    }

    private static bool Pressed(InputState input, Key key, GamepadButton pad) => input.IsKeyDown(key) || input.IsGamepadDown(pad);

    private void SetFocus(Button? button)
    {
        if (ReferenceEquals(button, focused)) return;
        if (focused is not null) focused.HasFocus = false;
        focused = button;
        if (button is not null) button.HasFocus = true;
    }

    private static bool IsCandidate(Button button)
    {
        if (!button.Focusable || !button.IsActiveAndEnabled || !button.Interactable) return false;
        for (var node = button.Node; node is not null; node = node.Parent)
            if (node.GetComponent<UiElement>() is { IsVisible: false }) return false;
        return true;
    }

    private static int OrderOf(Button button) => RectTransform.FindCanvas(button.Node)?.SortOrder ?? 0;

    private bool IsOnTop(Button button) => IsCandidate(button) && OrderOf(button) == topOrder;

    private static int TopOrder(IReadOnlyList<Button> buttons)
    {
        var top = int.MinValue;
        for (var i = 0; i < buttons.Count; i++)
            if (IsCandidate(buttons[i])) top = int.Max(top, OrderOf(buttons[i]));
        return top;
    }

    private Button? FirstOfTopCanvas(IReadOnlyList<Button> buttons)
    {
        for (var i = 0; i < buttons.Count; i++)
            if (IsOnTop(buttons[i])) return buttons[i];
        return null;
    }

    /// <summary>The next (or previous) candidate after the focused one, in the interface's button order, wrapping.</summary>
    private Button? Step(IReadOnlyList<Button> buttons, int direction)
    {
        var count = buttons.Count;
        var start = -1;
        for (var i = 0; i < count; i++)
            if (ReferenceEquals(buttons[i], focused)) start = i;
        for (var n = 1; n <= count; n++)
        {
            var b = buttons[((start + direction * n) % count + count) % count];
            if (IsOnTop(b)) return b;
        }
        return focused;
    }

    private void Move(IReadOnlyList<Button> buttons, Vector2 direction)
    {
        if (!Center(focused!, out var from)) return;
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (ReferenceEquals(b, focused) || !IsOnTop(b) || !Center(b, out var to)) continue;
            var offset = to - from;
            var along = Vector2.Dot(offset, direction);
            if (along < 1f) continue;
            var across = float.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Straight ahead beats a nearer button off to the side.
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) SetFocus(best);
    }

    private static bool Center(Button button, out Vector2 center)
    {
        var rect = button.Node.GetComponent<RectTransform>();
        center = rect is null ? default : rect.GetScreenRect().Center;
        return rect is not null;
    }
}
