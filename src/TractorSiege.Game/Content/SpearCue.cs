using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Combat;

namespace TractorSiege.Game.Content;

/// <summary>
/// Tells a spear thrower when to throw: whenever the tractor is within <see cref="range"/> ahead
/// and the last throw is a fire pause old.
/// </summary>
public sealed class SpearCue : Component
{
    public SpearProjectileController? thrower;

    /// <summary>How near (along the level and across it) the tractor must be.</summary>
    public float range = 16f;

    public string PlayerTag = "Player";

    private Node? player;
    private float nextThrow;

    public override void OnStart() => nextThrow = Engine.Clock.Now + 0.5f;

    public override void OnFrame()
    {
        if (thrower is null || !thrower.IsActiveAndEnabled || Engine.Clock.Now < nextThrow) return;
        if (player is null || !player.IsAlive) player = Engine.FindFirstWithTag(PlayerTag);
        if (player is null) return;
        var toPlayer = player.Transform.Position - Transform.Position;
        // Spears fly along -Z: only throw at a tractor that is still in front.
        if (toPlayer.Z > 0f || toPlayer.Length() > range) return;
        thrower.Shoot();
        nextThrow = Engine.Clock.Now + (thrower.weaponData?.fireRate(Engine.Random) ?? 2f);
    }
}
