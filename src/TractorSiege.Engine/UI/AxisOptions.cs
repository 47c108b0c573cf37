namespace TractorSiege.Engine.UI;

/// <summary>Which axes of a joystick may be non-zero.</summary>
public enum AxisOptions : byte
{
    Both,
    Horizontal,
    Vertical,
}
