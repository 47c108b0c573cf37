namespace TractorSiege.Game.Shared;

/// <summary>
/// The steering chain's places in the frame. Its three components run in the stage before physics,
/// each after the one before it, so a key or a drag of frame n moves the body in frame n's steps.
/// </summary>
public static class SteeringOrder
{
    /// <summary>The floating joystick reads the pointer's drag first, so the keys know whether a finger holds it.</summary>
    public const int Drag = -30;

    /// <summary>The input manager then hands the keys and the gamepad to a joystick no finger holds.</summary>
    public const int Keys = -20;

    /// <summary>Last, the vehicle reads the joystick's axes and sets the speed the frame's steps drive at.</summary>
    public const int Move = -10;
}
