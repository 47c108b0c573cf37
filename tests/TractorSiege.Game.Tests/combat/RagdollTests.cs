/*
 * Checks how a character is swapped from its animated model to its ragdoll and back: the copied
 * pose, the pushes on its bodies, the fade to the death look and the return to the parent. Most
 * tests get a templated character from Enemy, call the Ragdoll component directly and read its
 * public fields. EnableRagdoll comes first in each test, since it is the step that detaches the
 * ragdoll and shows it.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;

namespace TractorSiege.Game.Tests.Combat;

public sealed class RagdollTests : IDisposable
{
    private readonly CombatFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The character hangs under a holder so that a test can move it from outside. With keepWorld
    /// false it takes on the holder's position, and the one frame lets its components start before
    /// they are used.
    /// </summary>
    private Ragdoll Enemy(bool fade, Vector3 at)
    {
        var holder = fx.World.Spawn("Holder").At(at);
        var enemy = EnemyTemplates.Character("Enemy", new Vector4(0.5f, 0.5f, 1f, 1f), fade);
        enemy.SetParent(holder, keepWorld: false);
        fx.Frame();
        return enemy.GetComponent<Ragdoll>()!;
    }

    [Fact]
    public void EnableRagdoll_CopiesTheAnimatedPose_DetachesAndSwapsModels()
    {
        var ragdoll = Enemy(fade: false, at: new Vector3(2f, 1f, 5f));
        var holder = ragdoll.Node.Parent!;
        var arm = ragdoll.charTransforms[1];
        // Moves and turns the arm away from its rest pose, so that a matching bone can only come
        // from copying the animated pose.
        arm.LocalPosition += new Vector3(0.2f, 0f, 0f);
        arm.LocalRotation = Rotations.FromEuler(0f, 0f, 40f);
        var armWorld = arm.Position;

        ragdoll.EnableRagdoll();
        Assert.Same(ragdoll.Node.Transform, ragdoll.initialParent);
        Assert.Null(ragdoll.ragdoll!.Parent);
        Assert.False(ragdoll.visual!.Active);
        Assert.True(ragdoll.ragdoll.Active);
        var bone = ragdoll.ragdollTransforms[1];
        Assert.Equal(arm.LocalRotation, bone.LocalRotation);
        Assert.True(Vector3.Distance(armWorld, bone.Position) < 1e-4f, "the bone should start where the animated one was");

        // Moving the character no longer moves the ragdoll.
        holder.Transform.Position += new Vector3(0f, 0f, 10f);
        Assert.True(Vector3.Distance(armWorld, bone.Position) < 1e-4f);

        ragdoll.ResetRagdoll();
        // The reset hangs the ragdoll back under the character but hides it, so neither model is
        // visible until something else shows one.
        Assert.Same(ragdoll.Node, ragdoll.ragdoll.Parent);
        Assert.False(ragdoll.ragdoll.Active);
        Assert.False(ragdoll.visual.Active); // not shown again
    }

    [Fact]
    public void AddForce_ZeroesVelocitiesFirst_AddExplosionForceAddsToThem()
    {
        var ragdoll = Enemy(fade: false, at: Vector3.Zero);
        ragdoll.EnableRagdoll();
        fx.Frame();
        foreach (var rb in ragdoll.rbList)
        {
            // Starting velocities that AddForce has to discard: if it only added to them, the 4
            // along x and the spin would still show below.
            rb.Velocity = new Vector3(4f, 0f, 0f);
            rb.AngularVelocity = new Vector3(0f, 2f, 0f);
        }
        ragdoll.AddForce(new Vector3(0f, 0f, -1f), 5f);
        foreach (var rb in ragdoll.rbList)
        {
            // The force acts as an impulse, so the speed is 5 divided by the mass: a body of mass
            // 2 would move at −2.5 along z.
            Assert.Equal(new Vector3(0f, 0f, -5f / rb.Mass), rb.Velocity);
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        }

        var centre = new Vector3(0f, -1f, 0f);
        // The explosion adds to the velocities left by AddForce, so they are kept here and only
        // the difference is compared.
        var before = ragdoll.rbList.Select(rb => rb.Velocity).ToList();
        ragdoll.AddExplosionForce(centre, 2f, 6f);
        for (var i = 0; i < ragdoll.rbList.Count; i++)
        {
            var rb = ragdoll.rbList[i];
            var away = Vector3.Normalize(rb.WorldCenterOfMass - centre);
            // The push falls off evenly with distance and reaches zero at the radius of 6. At 3
            // from the centre half of the strength of 2 is left, giving a speed of 1 divided by
            // the mass.
            var expected = 2f * (1f - Vector3.Distance(rb.WorldCenterOfMass, centre) / 6f) / rb.Mass;
            var added = rb.Velocity - before[i];
            Assert.True(Vector3.Distance(away * expected, added) < 1e-3f, $"bone {i} got {added}");
        }

        ragdoll.SetKinematic(true);
        Assert.All(ragdoll.GetRagdollTransformsList(), rb => Assert.True(rb.IsKinematic));
    }

    [Fact]
    public void DeathLook_FadesOnlyWhenAsked_AfterItsDelay()
    {
        var quiet = Enemy(fade: false, at: Vector3.Zero);
        quiet.EnableRagdoll();
        // Two seconds are more than the whole wait and fade take, so a blend still at 0 shows that
        // nothing started by itself.
        fx.Frames(120);
        Assert.Equal(0f, quiet.ragdollMeshRenderer!.Material.GetFloat(Material.TextureBlendProperty));

        quiet.LerpToDeathMaterial(); // 0.5 s wait, then 1 s of fade
        // At 60 frames a second, 20 frames (0.33 s) are still inside the wait. Another 40 reach 1
        // s, halfway through the fade, and the last 40 reach 1.67 s, past its end at 1.5 s.
        fx.Frames(20);
        Assert.Equal(0f, quiet.ragdollMeshRenderer.Material.GetFloat(Material.TextureBlendProperty));
        fx.Frames(40);
        var midway = quiet.ragdollMeshRenderer.Material.GetFloat(Material.TextureBlendProperty);
        Assert.InRange(midway, 0.4f, 0.6f);
        Assert.Equal(midway, quiet.extraMeshRenderers[0].Material.GetFloat(Material.TextureBlendProperty));
        fx.Frames(40);
        Assert.Equal(1f, quiet.ragdollMeshRenderer.Material.GetFloat(Material.TextureBlendProperty));
        quiet.ResetDeathMaterial();
        Assert.Equal(0f, quiet.ragdollMeshRenderer.Material.GetFloat(Material.TextureBlendProperty));

        var eager = Enemy(fade: true, at: new Vector3(5f, 0f, 0f));
        eager.EnableRagdoll();
        // With fade on, EnableRagdoll alone starts the same wait and fade, and 100 frames cover
        // both.
        fx.Frames(100);
        Assert.Equal(1f, eager.ragdollMeshRenderer!.Material.GetFloat(Material.TextureBlendProperty));
    }

    [Fact]
    public void ResetRagdoll_WithoutParent_LeavesTheModelAtTheRootHidden()
    {
        // The model stands at the root instead of under the character, so EnableRagdoll has no
        // parent to remember and ResetRagdoll has none to give back. It must still hide the model.
        var limp = fx.World.Spawn("Limp");
        var ragdoll = fx.World.Spawn("Character").AddComponent(new Ragdoll { ragdoll = limp });
        ragdoll.EnableRagdoll();
        Assert.Null(ragdoll.initialParent);
        ragdoll.ResetRagdoll();
        Assert.Null(limp.Parent);
        Assert.False(limp.Active);
    }
}
