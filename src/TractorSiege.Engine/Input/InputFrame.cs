using System.Numerics;

namespace TractorSiege.Engine.Input;

/// <summary>
/// Everything the engine took from its input sources in one frame, as plain values: what a
/// recording stores and a replay puts back. Keys and gamepad buttons are bit sets indexed by
/// <see cref="Key"/> and <see cref="GamepadButton"/>.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool PointerHeld;
    public bool PointerUp;
    public ulong KeysDown;
    public ulong KeysHeld;
    public ulong KeysUp;
    public bool GamepadConnected;
    public Vector2 GamepadStick;
    public uint GamepadHeld;

    public readonly bool Equals(InputFrame other) =>
        PointerPosition.Equals(other.PointerPosition) && PointerDown == other.PointerDown &&
        PointerHeld == other.PointerHeld && PointerUp == other.PointerUp &&
        KeysDown == other.KeysDown && KeysHeld == other.KeysHeld && KeysUp == other.KeysUp &&
        GamepadConnected == other.GamepadConnected && GamepadStick.Equals(other.GamepadStick) &&
        GamepadHeld == other.GamepadHeld;

    public override readonly bool Equals(object? obj) => obj is InputFrame other && Equals(other);

    public static bool operator ==(InputFrame left, InputFrame right) => left.Equals(right);

    public static bool operator !=(InputFrame left, InputFrame right) => !left.Equals(right);

    public override readonly int GetHashCode() => HashCode.Combine(PointerPosition, KeysHeld, GamepadStick, GamepadHeld);
}
