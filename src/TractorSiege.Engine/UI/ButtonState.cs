namespace TractorSiege.Engine.UI;

/// <summary>Which look a button shows.</summary>
public enum ButtonState : byte
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
    Focused,
}
