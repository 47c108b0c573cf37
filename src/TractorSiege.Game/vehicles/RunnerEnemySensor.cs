
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Vehicles;

/// <summary>Watches the distance to the player and raises <see cref="OnPlayerArrive"/> once, when it first falls below the threshold.</summary>
public sealed class RunnerEnemySensor : Component
{
    public readonly OnPlayerArrive OnPlayerArrive = new();

    /// <summary>The player must come strictly nearer than this; 0 never fires.</summary>
    public float distanceThreshold;
    public Transform? playerTransfrom;
    /// <summary>The event has been raised; nothing rearms it.</summary>
    public bool isPlayed;

    public override void OnFrame()
    {
        if (isPlayed || playerTransfrom is null) return;
        if (System.Numerics.Vector3.Distance(playerTransfrom.Position, Transform.Position) < distanceThreshold)
        {
            OnPlayerArrive.Raise();
            isPlayed = true;
        }
    }
}
