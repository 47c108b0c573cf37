/*
 * Tests the visual components one at a time on small hand-built scenes: a bare world without the
 * game's content, a few nodes, and the component under test. A test spawns its nodes, steps the
 * headless host so that the components run, and then reads back colours, angles or positions.
 * Movement is made by setting transforms between steps, and hits and blasts by raising the events
 * directly, so no real fight is needed. Expected values come from plain geometry or the fall
 * equation, not from the components.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Presentation;

/// <summary>The small components that make a fight readable: hit flashes, landing marks, barrels, wings and legs.</summary>
public sealed class LookTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has a world of its
    /// own and Dispose tears it down. Nodes left by one test can't disturb another.
    /// </summary>
    private readonly GameWorld world = new(installContent: false);

    private HeadlessHost Host => world.Host;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Green and blue are low on purpose: a turn towards white shows clearly in Y and Z, while X
    /// starts high and would say little.
    /// </summary>
    private static readonly Vector4 Red = new(0.8f, 0.1f, 0.1f, 1f);

    [Fact]
    public void HitFlash_AHitTurnsEveryMeshWhite_ThenTheirOwnColoursComeBackExactly()
    {
        var tower = Host.Engine.Spawn(new Node("Tower"));
        var block = new Node("Block", tower).AddComponent(new MeshRenderer().WithColor(Red));
        var top = new Node("Top", tower).AddComponent(new MeshRenderer().WithColor(0.2f, 0.4f, 0.9f, 0.5f));
        var relay = new Node("Relay", tower).AddComponent(new CustomTrigger());
        // The flash hears of hits through the relay's trigger event, which the test raises itself;
        // no collision has to be staged.
        var flash = tower.AddComponent(new HitFlash { relays = [relay] });
        var shot = Host.Engine.Spawn(new Node("Shot")).AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
        // Lets the components start before the first hit is raised.
        Host.StepFrames(2);

        relay.OnEnter.Raise(shot);
        Assert.True(flash.IsFlashing);
        Assert.True(block.Material.BaseColor.Y > 0.7f && block.Material.BaseColor.Z > 0.7f, $"not white: {block.Material.BaseColor}");
        Assert.Equal(0.5f, top.Material.BaseColor.W); // see-through stays see-through
        Host.StepFrames(3);
        // Between its own 0.1 and the 0.7 of the white check, so the colour is on its way back and
        // hasn't snapped.
        Assert.True(block.Material.BaseColor.Y < 0.7f && block.Material.BaseColor.Y > 0.1f, $"not fading: {block.Material.BaseColor}");
        // A second hit mid-flash starts it again, and the colours kept are still the true ones.
        relay.OnEnter.Raise(shot);
        Host.StepSeconds(0.5f);
        Assert.False(flash.IsFlashing);
        // Compared exactly: the colour has to be put back as it was. Had the second hit taken the
        // half-faded colour as the true one, the block would stay pale.
        Assert.Equal(Red, block.Material.BaseColor);
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.9f, 0.5f), top.Material.BaseColor);
    }

    /// <summary>
    /// The first row falls for sqrt(2 · 5 / 9.81) = 1.01 s, and 4 · 1.01 gives z = 4.04. The second
    /// climbs and falls for 2 · 9.81 / 9.81 = 2 s, so x = 6. The last needs its own path, since the
    /// usual solution of the quadratic divides by gravity: 3 m at 3 m/s takes 1 s, so x = 1.
    /// </summary>
    [Theory]
    // from (x, y, z), velocity, ground, gravity: lands at (x, z)
    [InlineData(0f, 5f, 0f, 0f, 0f, 4f, 0f, 9.81f, 0f, 4.039f)]     // thrown level from 5 m: down after 1.01 s
    [InlineData(0f, 0f, 0f, 3f, 9.81f, 0f, 0f, 9.81f, 6f, 0f)]      // launched up from the ground: back down after 2 s
    [InlineData(1f, 2f, 1f, 0f, 0f, -2f, 2f, 9.81f, 1f, 1f)]        // already on the ground: lands where it is
    [InlineData(0f, 3f, 0f, 1f, -3f, 0f, 0f, 0f, 1f, 0f)]           // no gravity: along the straight line
    public void LandingMarker_PredictsWhereAFallingShellComesDown(float x, float y, float z, float vx, float vy, float vz, float ground, float g, float landX, float landZ)
    {
        var landing = LandingMarker.Predict(new Vector3(x, y, z), new Vector3(vx, vy, vz), ground, g);
        Assert.Equal(landX, landing.X, 0.01f);
        Assert.Equal(landZ, landing.Z, 0.01f);
        Assert.Equal(ground, landing.Y);
    }

    [Fact]
    public void LandingMarker_FollowsAShellInFlight_ToTheGroundItWillHit()
    {
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0, the height the
        // arc below is solved for.
        var ground = Host.Engine.Spawn(new Node("Ground") { Layer = GameLayers.Ground }.At(new Vector3(0f, -0.5f, 0f)));
        ground.AddComponent(new BoxCollider { Size = new Vector3(100f, 1f, 100f) });
        var shell = Host.Engine.Spawn(new Node("Shell").At(new Vector3(0f, 6f, 0f)));
        var mark = new Node("Mark", shell) { Active = false };
        // The marker is given no velocity and the shell is moved by hand, so the flight has to be
        // worked out from the shell's change of position.
        var marker = shell.AddComponent(new LandingMarker { mark = mark, groundMask = LayerMask.Of(GameLayers.Ground) });
        var velocity = new Vector3(0f, 4f, -3f);
        var position = shell.Transform.Position;
        const float g = 9.81f;
        // Where the real arc meets y = 0: 6 + 4t − 4.905t² = 0.
        var t = (4f + float.Sqrt(16f + 4f * 4.905f * 6f)) / (2f * 4.905f);
        var expected = new Vector3(0f, 0f, -3f * t);
        // Half a second of flight, well short of the landing, so the marker is judged on a
        // prediction and not on the impact.
        for (var i = 0; i < 30; i++)
        {
            var dt = 1f / 60f;
            // The position moves with the velocity from before this step's gravity, so the stepped
            // arc runs slightly above the exact one. The 0.25 tolerance below leaves room for
            // that.
            position += velocity * dt;
            velocity.Y -= g * dt;
            shell.Transform.Position = position;
            // The mark is a child of the shell and would inherit this tumbling. The component has
            // to undo it for the mark to lie flat on the ground.
            shell.Transform.Rotation = Rotations.FromEuler(30f * i, 10f * i, 0f);
            Host.Step(dt);
        }
        Assert.True(mark.Active);
        Assert.True(Vector3.Distance(expected, marker.Landing!.Value) < 0.25f, $"predicted {marker.Landing}, lands at {expected}");
        // The mark floats 0.06 above the ground point.
        Assert.True(Vector3.Distance(new Vector3(expected.X, 0.06f, expected.Z), mark.Transform.Position) < 0.25f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, mark.Transform.Rotation) > 0.999f, "the mark turns with the shell");
    }

    [Theory]
    [InlineData(150f)]
    [InlineData(120f)]
    public void BarrelFlip_PointsTheBarrelUpAlongTheLaunch_WhileThePivotIsPitchedDown(float weaponAngle)
    {
        var pivot = Host.Engine.Spawn(new Node("Pivot"));
        var mount = new Node("Mount", pivot);
        mount.AddComponent<BarrelFlip>();
        // 150 + 270 = 420, the same as a pitch of 60 degrees; 120 + 270 gives 30. A positive pitch
        // points down here, so the pivot's forward Y is about -0.87 or -0.5, both below the -0.4
        // limit checked further on.
        pivot.Transform.LocalEulerAngles = new Vector3(weaponAngle + 270f, 0f, 0f);
        Host.Step();
        var pivotForward = pivot.Transform.Forward;
        var barrel = mount.Transform.Forward;
        // The shot leaves at the pivot's pitch below level, above it: the barrel is the pivot's mirror.
        Assert.True(pivotForward.Y < -0.4f, "the pivot should point down for this weapon");
        Assert.True(barrel.Y > 0.4f && barrel.Z > 0f, $"the barrel points {barrel}, not up and forward");
        // Same forward part, opposite height: at 60 degrees the pivot has (Y, Z) = (-0.87, 0.5)
        // and the barrel must have (0.87, 0.5).
        Assert.Equal(-pivotForward.Y, barrel.Y, 0.01f);
        Assert.Equal(pivotForward.Z, barrel.Z, 0.01f);
    }

    [Fact]
    public void WingFlap_WingsBeatUpAndDownAsMirrorImages()
    {
        var body = Host.Engine.Spawn(new Node("Butterfly"));
        var left = new Node("WingL", body);
        var right = new Node("WingR", body);
        var flap = body.AddComponent(new WingFlap { leftWing = left.Transform, rightWing = right.Transform, rate = 5f, amplitude = 50f });
        var angles = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            Host.Step();
            angles.Add(flap.Angle);
            // The left wing reaches along -X and the right along +X. Turning both tips by their
            // wing's rotation and comparing them tests the mirror image itself, whatever signs the
            // two angles have.
            var leftTip = Vector3.Transform(-Vector3.UnitX, left.Transform.LocalRotation);
            var rightTip = Vector3.Transform(Vector3.UnitX, right.Transform.LocalRotation);
            Assert.Equal(leftTip.Y, rightTip.Y, 0.001f);
            Assert.Equal(-leftTip.X, rightTip.X, 0.001f);
        }
        // The amplitude is 50, but angles are only sampled once a step and may miss the peak, so
        // 35 each way is enough.
        Assert.True(angles.Max() > 35f && angles.Min() < -35f, $"the wings beat between {angles.Min()} and {angles.Max()}");
    }

    [Fact]
    public void LegSwing_StandsStillWhileStill_AndStridesWhileRunning()
    {
        var runner = Host.Engine.Spawn(new Node("Runner"));
        var left = new Node("LegL", runner).At(new Vector3(-0.12f, 0.22f, 0f));
        var right = new Node("LegR", runner).At(new Vector3(0.12f, 0.22f, 0f));
        var swing = runner.AddComponent(new LegSwing { leftLeg = left.Transform, rightLeg = right.Transform });
        // The runner hasn't moved yet, so the legs must hang at rest, exactly where they were
        // placed.
        Host.StepFrames(30);
        Assert.Equal(0f, swing.Angle, 0.01f);
        Assert.Equal(new Vector3(-0.12f, 0.22f, 0f), left.Transform.LocalPosition);

        var seen = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            // 4 / 60 per step is a run of 4 units a second at 60 steps a second. The component
            // isn't told about it and has to notice the movement itself.
            runner.Transform.Position += new Vector3(0f, 0f, 4f / 60f);
            Host.Step();
            seen.Add(swing.Angle);
            // The legs swing opposite each other about their hips, which stay put.
            var leftHip = left.Transform.LocalPosition + Vector3.Transform(new Vector3(0f, swing.hingeOffset, 0f), left.Transform.LocalRotation);
            Assert.True(Vector3.Distance(leftHip, new Vector3(-0.12f, 0.22f + swing.hingeOffset, 0f)) < 1e-4f);
        }
        Assert.True(seen.Max() > 20f && seen.Min() < -20f, $"the stride swings between {seen.Min()} and {seen.Max()}");
    }

    [Fact]
    public void OccluderFade_AStandingTowerOnTheLineToTheTractor_FadesToAnOutline_AndComesBackWhenClear()
    {
        var engine = Host.Engine;
        // The sight line from the tractor at the origin to this camera passes x = 7 at a height of
        // about 4.7, inside the tower's box, which is 8 high and 2 wide.
        engine.Spawn(new Node("Camera").At(new Vector3(15f, 10f, 0f))).AddComponent<Camera>();
        var tractor = engine.Spawn(new Node("Tractor") { Tag = "Player" }.At(new Vector3(0f, 0f, 0f)));
        var tower = engine.Spawn(new Node("Tower").At(new Vector3(7f, 0f, 0f)));
        var health = tower.AddComponent(new TowerHealth());
        var block = new Node("Block", tower).At(new Vector3(0f, 2f, 0f)).AddComponent(new MeshRenderer().WithColor(Red));
        // isGone is a callback, so the flag set later in the test is seen without telling the
        // fade.
        var fade = tower.AddComponent(new OccluderFade { size = new Vector3(2f, 8f, 2f), renderers = [block], isGone = () => health.isDestroyed });
        // A little longer than the full fade, so that the value has reached its end and can be
        // compared exactly.
        Host.StepSeconds(OccluderFade.FadeSeconds + 0.05f);
        Assert.Equal(1f, fade.Fade);
        Assert.True(block.Material.Transparent && block.Material.Outlined);
        Assert.InRange(block.Material.BaseColor.W, 0f, 0.3f);

        // The tractor drives on, out from behind the tower: it turns solid again, in its own colour.
        tractor.Transform.Position = new Vector3(0f, 0f, 12f);
        Host.StepSeconds(OccluderFade.FadeSeconds + 0.05f);
        Assert.Equal(0f, fade.Fade);
        Assert.Equal(Red, block.Material.BaseColor);
        Assert.False(block.Material.Transparent || block.Material.Outlined);

        // Once blown apart the tower is left to its debris, even back on the line.
        tractor.Transform.Position = Vector3.Zero;
        health.isDestroyed = true;
        Host.StepSeconds(0.5f);
        Assert.False(block.Material.Transparent);
    }

    /// <summary>
    /// Moves the tower instead of the tractor. A box worked out once at the start would pass the
    /// first check and then fail, as the fade would stay at 1 with the tower carried aside. It also
    /// runs without an isGone callback.
    /// </summary>
    [Fact]
    public void OccluderFade_ATowerMovedOffTheLineAndBack_FollowsWhereItStandsNow()
    {
        var engine = Host.Engine;
        engine.Spawn(new Node("Camera").At(new Vector3(15f, 10f, 0f))).AddComponent<Camera>();
        engine.Spawn(new Node("Tractor") { Tag = "Player" }.At(Vector3.Zero));
        var tower = engine.Spawn(new Node("Tower").At(new Vector3(7f, 0f, 0f)));
        var block = new Node("Block", tower).At(new Vector3(0f, 2f, 0f)).AddComponent(new MeshRenderer().WithColor(Red));
        var fade = tower.AddComponent(new OccluderFade { size = new Vector3(2f, 8f, 2f), renderers = [block] });
        Host.StepSeconds(OccluderFade.FadeSeconds + 0.05f);
        Assert.Equal(1f, fade.Fade);

        tower.Transform.Position = new Vector3(7f, 0f, 10f); // carried aside, the view is clear
        Host.StepSeconds(OccluderFade.FadeSeconds + 0.05f);
        Assert.Equal(0f, fade.Fade);

        tower.Transform.Position = new Vector3(7f, 0f, 0f);
        Host.StepSeconds(OccluderFade.FadeSeconds + 0.05f);
        Assert.Equal(1f, fade.Fade);
    }

    [Fact]
    public void DebrisFade_AfterTheBlast_PiecesOverTheTractorTurnSeeThrough_OthersStaySolid()
    {
        var engine = Host.Engine;
        var camera = engine.Spawn(new Node("Camera").At(new Vector3(15f, 16f, 0f)));
        camera.AddComponent<Camera>();
        engine.Spawn(new Node("Tractor") { Tag = "Player" }.At(new Vector3(0f, 0.8f, 0f)));
        var tower = engine.Spawn(new Node("Tower"));
        var health = tower.AddComponent(new TowerHealth());
        // The tower stands at the origin, so the local positions given here are also world
        // positions.
        MeshRenderer Piece(string name, Vector3 at) => new Node(name, tower).At(at).AddComponent(new MeshRenderer().WithColor(Red));
        var onTop = Piece("OnTop", new Vector3(0.5f, 1.5f, 0.3f));
        // The line's middle is (7.5, 8.4, 0), so this piece sits 0.4 above it and not right on it;
        // the component has to allow some width around the line.
        var inSight = Piece("InSight", new Vector3(7.5f, 8.8f, 0f));  // halfway up the line to the camera
        var aside = Piece("Aside", new Vector3(-6f, 0.5f, 5f));
        var fade = tower.AddComponent(new DebrisFade { tower = health, pieces = [onTop.Node, inSight.Node, aside.Node] });
        Host.StepFrames(2);
        Assert.Equal(Red, onTop.Material.BaseColor); // nothing fades before the blast

        // The fade starts from this event; the test leaves isDestroyed alone. One step later the
        // two pieces in the way must already be see-through.
        health.OnTowerDestroy.Raise();
        Host.Step();
        Assert.Equal(2, fade.Faded);
        Assert.True(onTop.Material.Transparent && onTop.Material.BaseColor.W < 0.5f);
        Assert.True(inSight.Material.Transparent);
        Assert.Equal(Red, aside.Material.BaseColor);
        Assert.False(aside.Material.Transparent);

        // A piece that tumbles clear turns solid again, in its own colour.
        onTop.Transform.Position = new Vector3(-8f, 0.5f, -6f);
        Host.Step();
        Assert.Equal(Red, onTop.Material.BaseColor);
        Assert.False(onTop.Material.Transparent);
    }
}
