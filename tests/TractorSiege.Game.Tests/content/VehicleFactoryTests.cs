/*
 * Spawns a tractor through TractorFixture, hangs a camera rig on it, and checks the pair in one
 * run. The static facts come first: tag, layer, singletons, looping sounds and where the meshes
 * sit in the node tree. Then the stick is held for a second and a half, and the same objects are
 * read again for sound, animation and camera placement. The rig is built from the tractor's
 * transform, so the tractor has to be spawned before it.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Content;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Vehicles;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Tests.Content;

public sealed class VehicleFactoryTests
{
    [Fact]
    public void Tractor_IsAPlayerWithVisibleParts_WhoseAnimatorTakesTheStick_AndTheRigFollowsIt()
    {
        using var f = new TractorFixture();
        f.Ground(-30, 30, -30, 60);
        var tractor = f.SpawnTractor(new Vector3(0f, 0.58f, 0f));
        var rig = CameraRigFactory.Build(tractor.Root.Transform);
        f.World.Engine.Spawn(rig.Root);

        Assert.Equal("Player", tractor.Root.Tag);
        Assert.Equal(GameLayers.Player, tractor.Root.Layer);
        Assert.False(tractor.Body.UseGravity);
        Assert.Same(RigidPlayerController.Instance, tractor.Controller);
        Assert.Same(CameraRig.Instance, rig.Rig);
        Assert.Same(CameraShake.Instance, rig.Shake);
        var meshes = new List<MeshRenderer>();
        tractor.Root.GetComponentsInChildren(meshes);
        Assert.True(meshes.Count >= 8);
        // They bob and turn with the body; the arrow of a halt points the way on, so it does not.
        var haltArrow = tractor.Root.GetComponent<EdgeHaltCue>()!.arrow!;
        Assert.All(meshes, m => Assert.True(IsBelow(m.Node, tractor.Model) || IsBelow(m.Node, haltArrow), m.Node.Name));
        Assert.True(tractor.EngineSound.Loop && tractor.IdleSound.Loop);

        f.Stick = new Vector2(0.2f, -0.6f);
        f.Seconds(1.5f);
        Assert.True(tractor.EngineSound.IsPlaying && tractor.IdleSound.IsPlaying);
        Assert.Equal(-0.6f, tractor.Animator.GetFloat(TractorFactory.BlendParameter));
        // The blend parameter keeps the stick's sign, but the weight is its size: a Y of -0.6
        // gives a weight of 0.6.
        Assert.Equal(0.6f, tractor.SteppingAnimation.weight);
        Assert.True(tractor.SteppingAnimation.isPlaying);
        Assert.True(tractor.Animator.IsPlaying(TractorFactory.DriveState));

        Assert.Same(rig.GameplayCamera, rig.Brain.ActiveVirtualCamera);
        var camera = rig.Camera.Transform;
        var expected = tractor.Root.Transform.Position + CameraRigFactory.GameplayOffset;
        // The camera need not sit exactly on its offset while the tractor is moving, so 0.6 units
        // of slack are allowed.
        Assert.True(Vector3.Distance(expected, camera.Position) < 0.6f, $"camera at {camera.Position}, expected near {expected}");
        var toTractor = Vector3.Normalize(tractor.Root.Transform.Position - camera.Position);
        // Both vectors are unit length, so a dot product above 0.99 keeps the tractor within about
        // 8 degrees of the view's centre.
        Assert.True(Vector3.Dot(camera.Forward, toTractor) > 0.99f);
    }

    /// <summary>
    /// The walk starts at the parent, so a node is not below itself, and a node outside the
    /// ancestor's tree runs up to a null parent and gives false.
    /// </summary>
    private static bool IsBelow(Node node, Node ancestor)
    {
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
