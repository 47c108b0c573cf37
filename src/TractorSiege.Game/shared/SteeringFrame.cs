using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;

namespace TractorSiege.Game.Shared;

/// <summary>
/// The ground-plane frame of the camera the player looks through: which way on the ground is
/// "right on the screen" and which is "up the screen". The move input is turned through it once,
/// between the input manager and the vehicle, so a drag, key or stick pointing up the screen moves
/// the tractor up the screen whatever camera the rig shows.
/// </summary>
/// <remarks>
/// The move input arrives as (vertical, horizontal) and leaves as the world (x, z) the vehicle
/// reads. Only the camera's heading counts: its pitch, roll and shakes only lengthen or shorten the
/// projected axes, which are normalised, so a tilting camera never changes how far the stick drives.
/// Without a camera the frame is <see cref="Unturned"/>, the joystick's own axes read straight as
/// world axes (vertical along x, horizontal along z).
/// </remarks>
public readonly struct SteeringFrame
{
    /// <summary>The frame used when no camera is known: vertical along world x, horizontal along world z.</summary>
    public static readonly SteeringFrame Unturned = new(new Vector2(0f, 1f), new Vector2(1f, 0f));

    private SteeringFrame(Vector2 right, Vector2 up)
    {
        Right = right;
        Up = up;
    }

    /// <summary>The ground direction (world x, z) that points right on the screen; unit length.</summary>
    public Vector2 Right { get; }

    /// <summary>The ground direction (world x, z) that points up the screen; unit length, square to <see cref="Right"/>.</summary>
    public Vector2 Up { get; }

    /// <summary>
    /// The frame of a camera with rotation <paramref name="rotation"/> (looking along its +Z, its +X
    /// drawn to the right of the screen and its +Y up). A camera looking straight down takes its up
    /// axis for "up the screen"; a camera rolled onto its side falls back to <see cref="Unturned"/>.
    /// </summary>
    public static SteeringFrame FromCameraRotation(Quaternion rotation)
    {
        var right = Flatten(Vector3.Transform(Vector3.UnitX, rotation));
        // Forward and up both lean toward "up the screen" on the ground; their sum never vanishes
        // for a camera between level and straight down.
        var up = Flatten(Vector3.Transform(Axes.Forward, rotation) + Vector3.Transform(Axes.Up, rotation));
        if (right.LengthSquared() < 1e-8f || up.LengthSquared() < 1e-8f) return Unturned;
        right = Vector2.Normalize(right);
        // Square the up axis to the right one, on the side the camera looks.
        var square = new Vector2(-right.Y, right.X);
        if (Vector2.Dot(square, up) < 0f) square = -square;
        return new SteeringFrame(right, square);
    }

    /// <summary>The frame of <paramref name="camera"/>, or <see cref="Unturned"/> without a live one.</summary>
    public static SteeringFrame Of(Camera? camera) =>
        Component.Live(camera) ? FromCameraRotation(camera!.Transform.Rotation) : Unturned;

    /// <summary>Turns a move input (vertical, horizontal) into the world (x, z) the vehicle drives along; its length is kept.</summary>
    public Vector2 ToWorld(Vector2 moveInput) => Right * moveInput.Y + Up * moveInput.X;

    /// <summary>The move input (vertical, horizontal) that drives along the world direction (x, z) <paramref name="world"/>.</summary>
    public Vector2 ToMoveInput(Vector2 world) => new(Vector2.Dot(world, Up), Vector2.Dot(world, Right));

    private static Vector2 Flatten(Vector3 v) => new(v.X, v.Z);
}
