/*
 * Spawns eight enemies from one template and checks that they spread over the listed idle states,
 * at differing phases, and that the idle really moves the head.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Content;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

public class EnemyIdleTests
{
    [Fact]
    public void EnemiesOfOneGroup_IdleOnTheirListedStates_OutOfStep()
    {
        using var world = new GameWorld(installContent: false);
        // A fixed seed makes the random states and phases the same on each run; without it the
        // checks on spread could fail by chance.
        Rng.Seed(7);
        var animators = new List<Animator>();
        for (var i = 0; i < 8; i++)
        {
            var enemy = world.Engine.Spawn(EnemyTemplates.Character($"Enemy{i}", Vector4.One).At(new Vector3(i, 0f, 0f)));
            animators.Add(enemy.FindDeep("Visual")!.GetComponent<Animator>()!);
        }
        world.Frames(10);

        Assert.All(animators, a => Assert.Contains(a.GetStateName(0), EnemyTemplates.IdleStates));
        // Both sides are sorted, so this compares sets: each listed state must be in use by some
        // enemy.
        Assert.Equal(EnemyTemplates.IdleStates.Order(), animators.Select(a => a.GetStateName(0)!).Distinct().Order());
        var phases = animators.Select(a => float.Round(a.GetNormalizedTime(0), 2)).Distinct().Count();
        // With eight animators, at least five distinct phases are needed, after rounding to two
        // decimals.
        Assert.True(phases > animators.Count / 2, "most enemies stand at a phase of their own");
        // The pose moves: a head is off its rest somewhere along the idle.
        var head = animators[0].Node.FindDeep("Head")!.Transform;
        var poses = new HashSet<Vector3>();
        for (var i = 0; i < 30; i++)
        {
            world.Frame();
            // Position and angles are added into one value, so a change in either normally counts
            // as a new pose.
            poses.Add(head.LocalPosition + head.LocalEulerAngles);
        }
        Assert.True(poses.Count > 10);
    }
}
