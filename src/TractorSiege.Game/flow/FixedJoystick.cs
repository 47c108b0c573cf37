using TractorSiege.Engine.UI;

namespace TractorSiege.Game.Flow;

/// <summary>
/// A joystick that stays where it is placed: a press on its own graphics steers from the ring's
/// centre, exactly as the joystick base does. Its ring needs a raycast-target graphic.
/// </summary>
public sealed class FixedJoystick : JoystickBase
{
}
