using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Combat;

namespace TractorSiege.Game.Flow;

/// <summary>
/// The level's end line: every collider its trigger relay lets through completes the level. The
/// relay's layer filter decides what counts and its fire-once option keeps it to one report.
/// </summary>
/// <remarks>Lifecycle: first active (listens to the relay's entries) → destroyed (stops listening).</remarks>
public sealed class EndLineManager : Component
{
    /// <summary>The end line's trigger relay.</summary>
    public CustomTrigger? customTrigger;

    private readonly Action<Collider> onPlayerEnter;
    private CustomTrigger? subscribedTo;

    public EndLineManager() => onPlayerEnter = OnPlayerEnter;

    public override void OnStart()
    {
        subscribedTo = customTrigger;
        subscribedTo?.OnEnter.AddListener(onPlayerEnter);
    }

    public override void OnDestroyed()
    {
        subscribedTo?.OnEnter.RemoveListener(onPlayerEnter);
        subscribedTo = null;
    }

    /// <summary>Completes the level; the collider itself is not examined.</summary>
    public void OnPlayerEnter(Collider Coll) => GameLevelManager.instance?.OnLevelComplete();
}
