/*
 * Turns each shooter entry of the level into a weapon and a node, stood on the slab under its
 * spot, or at field height where no slab lies, and spawned once fully set up.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Combat;

namespace TractorSiege.Game.Content.Levels;

/// <summary>The level's enemy shooters: cannons that lob again and again, spear throwers cued by the tractor coming near.</summary>
public sealed class ShooterPlacer : ILevelPlacer
{
    public void Place(LevelData level, LevelBuild build)
    {
        for (var i = 0; i < level.Shooters.Count; i++)
        {
            var s = level.Shooters[i];
            var weapon = CombatContent.EnemyWeapon($"{s.Kind}{i + 1}", s.FireRateMin, s.FireRateMax, s.Power);
            Node node;
            if (s.Kind == ShooterKind.Spear)
            {
                node = ShooterTemplates.SpearThrower(weapon, CombatContent.Spear, s.Range);
                // The cue's range is 4 beyond the thrower's own: a spear range of 10 gives a cue
                // range of 14.
                node.AddComponent(new SpearCue { thrower = node.GetComponent<SpearProjectileController>(), range = s.Range + 4f });
            }
            else node = ShooterTemplates.EnemyShooter(weapon, CombatContent.EnemyProjectile, s.Range);
            // Shared by both kinds, so either template must put a BallisticShooter on the node it
            // returns.
            node.GetComponent<BallisticShooter>()!.leadTarget = s.Lead;
            var top = LevelReader.SegmentAt(level, s.X, s.Z)?.TopAt(s.Z) ?? GroundFactory.FieldHeight;
            node.Transform.LocalPosition = new Vector3(s.X, top, s.Z);
            build.Spawn(node);
        }
    }
}
