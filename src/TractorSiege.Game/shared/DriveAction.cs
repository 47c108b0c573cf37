namespace TractorSiege.Game.Shared;

/// <summary>What a rebindable key does: one of the four driving directions, or pause.</summary>
public enum DriveAction
{
    Up,
    Down,
    Left,
    Right,
    Pause,
}
