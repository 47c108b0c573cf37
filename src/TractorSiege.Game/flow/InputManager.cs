using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;

namespace TractorSiege.Game.Flow;

/// <summary>The gate between the joystick and the game: input on and off with the level's phases.</summary>
public sealed class InputManager : Component
{
    private static InputManager? instance;

    public static InputManager? Instance => Live(instance) ? instance : null;

    internal static void ResetInstance() => instance = null;

    public override void OnCreated() => instance = this;

    /// <summary>Switches input on or off.</summary>
    public void SetInput(bool enabled) => _ = enabled;

    /// <summary>The movement input: (vertical, horizontal) of the joystick.</summary>
    public Vector2 GetMoveInput() => Vector2.Zero;

    /// <summary>Hands the game camera to the joystick.</summary>
    public void InitializeCam(Camera cam) => _ = cam;
}
