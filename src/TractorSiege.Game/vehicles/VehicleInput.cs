using System.Numerics;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Vehicles;

/// <summary>
/// Where the tractor and its body animation read the stick. Each of those components holds a
/// <c>moveInputSource</c> that starts as <see cref="FromInputManager"/>; tests and tools may put
/// another source there (a scripted stick) to drive the real vehicle without the interface.
/// </summary>
public static class VehicleInput
{
    /// <summary>
    /// The input manager's move input turned into the camera's ground-plane frame: the world (x, z)
    /// to drive along; zero while there is no input manager.
    /// </summary>
    public static readonly Func<Vector2> FromInputManager = ReadInputManager;

    private static Vector2 ReadInputManager() => InputManager.Instance?.GetSteeringInput() ?? Vector2.Zero;
}
