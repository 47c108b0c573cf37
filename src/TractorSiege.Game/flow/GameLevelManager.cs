using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Flow;

/// <summary>Runs one level's course: its label, checkpoint markers, the win and the loss.</summary>
public sealed class GameLevelManager : Component
{
    private static GameLevelManager? current;

    /// <summary>The level-flow manager of the current level, or null.</summary>
    public static GameLevelManager? instance => Live(current) ? current : null;

    internal static void ResetInstance() => current = null;

    public override void OnCreated() => current = this;

    /// <summary>Lights the marker of the current checkpoint, then counts it.</summary>
    public void NextCheckpoint() { }

    /// <summary>The win.</summary>
    public void OnLevelComplete() { }

    /// <summary>The loss.</summary>
    public void OnLevelFail() { }
}
