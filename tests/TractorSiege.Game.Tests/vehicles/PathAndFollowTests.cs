/*
 * Tests movement along a Bezier path and the small components that follow, face or spin. Each test
 * builds nodes, spawns them into a headless world, advances time by chosen amounts and compares
 * the resulting transforms. The components do their work while the host steps, so a spawn must be
 * followed by a step before the result is read. Step lengths matter, because some components act
 * per frame and others per physics step.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Paths;
using TractorSiege.Game.Tests.Support;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Tests.Vehicles;

public sealed class PathAndFollowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no node or clock time
    /// carries over from one case to the next.
    /// </summary>
    private readonly GameWorld world = new(installContent: false);

    private HeadlessHost host => world.Host;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Compares by straight-line distance, so the tolerance bounds the error of the whole vector
    /// and not of each axis.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Two straight segments: 0 to 3 along +Z, then 3 to 6 along +X, under a moved parent.</summary>
    private BezierSpline StraightSpline(Vector3 offset)
    {
        var node = new Node("path");
        node.Transform.Position = offset;
        var spline = node.AddComponent<BezierSpline>();
        // Seven points make two cubic segments that share the fourth, (0, 0, 3), as their joint.
        // The inner points are evenly spaced on a line, so position within a segment grows
        // linearly with progress.
        spline.SetControlPoints([new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3), new(1, 0, 3), new(2, 0, 3), new(3, 0, 3)]);
        host.Engine.Spawn(node);
        return spline;
    }

    /// <summary>
    /// With two segments, progress 0.5 falls on the joint, and 0.25 and 0.75 fall in the middle of
    /// each leg. Progress outside 0 to 1 is clamped: 7 gives the end and -1 the start. The node's
    /// offset of 10 on X shows up in each point but must not alter the tangents.
    /// </summary>
    [Fact]
    public void Spline_SharesProgressEquallyBySegment_AndCarriesTheTransform()
    {
        var spline = StraightSpline(new Vector3(10, 0, 0));
        Near(new Vector3(10, 0, 0), spline.GetPoint(0f));
        Near(new Vector3(10, 0, 3), spline.GetPoint(0.5f));
        Near(new Vector3(13, 0, 3), spline.GetPoint(1f));
        Near(new Vector3(13, 0, 3), spline.GetPoint(7f));
        Near(new Vector3(10, 0, 0), spline.GetPoint(-1f));
        Near(Axes.Forward, spline.GetTangent(0.25f));
        Near(Vector3.UnitX, spline.GetTangent(0.75f));
    }

    /// <summary>
    /// A step of 0.05 from 0.97 reaches 1.02. Loop keeps the remainder, 0.02; PingPong mirrors it
    /// to 0.98 and turns round; Once stops at 1 and finishes. Going back from 0.02 reaches -0.03,
    /// mirrored to 0.03. The last two cases land on 1 without passing it, and that neither wraps
    /// nor finishes: the end must be overshot first.
    /// </summary>
    [Theory]
    // mode, start progress, forward?, step fraction of duration, expected progress, expected forward, expected finished
    [InlineData(SplineWalker.SplineWalkerMode.Loop, 0.97f, true, 0.05f, 0.02f, true, false)]
    [InlineData(SplineWalker.SplineWalkerMode.PingPong, 0.97f, true, 0.05f, 0.98f, false, false)]
    [InlineData(SplineWalker.SplineWalkerMode.PingPong, 0.02f, false, 0.05f, 0.03f, true, false)]
    [InlineData(SplineWalker.SplineWalkerMode.Once, 0.97f, true, 0.05f, 1f, true, true)]
    [InlineData(SplineWalker.SplineWalkerMode.Once, 0.95f, true, 0.05f, 1f, true, false)]
    [InlineData(SplineWalker.SplineWalkerMode.Loop, 0.95f, true, 0.05f, 1f, true, false)]
    public void Walker_WrapsReflectsOrFinishes(SplineWalker.SplineWalkerMode mode, float start, bool forward, float step, float expected, bool expectedForward, bool expectedFinished)
    {
        var spline = StraightSpline(Vector3.Zero);
        var node = new Node("walker");
        var walker = node.AddComponent(new SplineWalker { spline = spline, duration = 1f, mode = mode, progress = start, goingForward = forward, moveOnStart = true });
        host.Engine.Spawn(node);
        // A step of zero time starts the walker, which takes its move flag from moveOnStart,
        // without using up any progress. The Advance call below is then the only movement.
        host.Step(0f);

        walker.Advance(step);

        Assert.Equal(expected, walker.progress, 4);
        Assert.Equal(expectedForward, walker.goingForward);
        Assert.Equal(expectedFinished, walker.finished);
        Near(spline.GetPoint(walker.progress), node.Transform.Position);
    }

    /// <summary>
    /// Two walkers share one path. The finished one accepts SetMove, so canMove turns true, yet
    /// finished takes precedence and neither its progress nor its position changes. The other is
    /// travelling backwards on the first leg, which runs along +Z, so looking forward means facing
    /// -Z.
    /// </summary>
    [Fact]
    public void FinishedOnceWalker_IgnoresSetMove_AndPingPongFacesBackOnTheWayBack()
    {
        var spline = StraightSpline(Vector3.Zero);
        // Finished, and standing away from its path's end: a walker that moved would be put back on the path.
        var once = new Node("once").At(new Vector3(5, 5, 5));
        var walker = once.AddComponent(new SplineWalker { spline = spline, duration = 1f, finished = true, progress = 0.5f, updateMode = SplineWalker.UpdateMode.Frame });
        var pingNode = new Node("ping");
        // Progress 0.4 going backwards stays clear of the joint at 0.5, so the facing comes from
        // the first leg alone.
        var ping = pingNode.AddComponent(new SplineWalker { spline = spline, duration = 1f, mode = SplineWalker.SplineWalkerMode.PingPong, lookForward = true, moveOnStart = true, progress = 0.4f, goingForward = false, updateMode = SplineWalker.UpdateMode.Frame });
        host.Engine.Spawn(once);
        host.Engine.Spawn(pingNode);
        // Past the start, which sets the flag from moveOnStart: the call below is the one that counts.
        host.StepFrames(1);

        walker.SetMove(true);
        Assert.True(walker.canMove);
        host.StepFrames(10);

        Assert.Equal(0.5f, walker.progress);
        Near(new Vector3(5, 5, 5), once.Transform.Position);
        Near(-Axes.Forward, pingNode.Transform.Forward);
    }

    /// <summary>
    /// With a duration of 0 the walker neither advances nor writes its position. The node starts
    /// off the path so that being snapped to the path's start would show.
    /// </summary>
    [Fact]
    public void Walker_WithNoDuration_StaysPut()
    {
        var spline = StraightSpline(Vector3.Zero);
        var node = new Node("walker").At(new Vector3(5, 5, 5));
        var walker = node.AddComponent(new SplineWalker { spline = spline, duration = 0f, moveOnStart = true, updateMode = SplineWalker.UpdateMode.Frame });
        host.Engine.Spawn(node);
        host.StepFrames(5);
        Assert.Equal(0f, walker.progress);
        Near(new Vector3(5, 5, 5), node.Transform.Position);
    }

    /// <summary>
    /// A one second run passes the joint at about half a second, hence Z close to 3. Calling
    /// MovePath in the middle of a run starts over from progress 0.
    /// </summary>
    [Fact]
    public void Follower_RunsToTheEnd_AndMovePathRestarts()
    {
        var spline = StraightSpline(Vector3.Zero);
        var node = new Node("follower");
        var follower = node.AddComponent(new SplineFollower { spline = spline, duration = 1f });
        host.Engine.Spawn(node);

        follower.MovePath();
        host.StepSeconds(0.5f);
        Assert.InRange(node.Transform.Position.Z, 2.5f, 3.01f);
        follower.MovePath();
        // Read with no step in between: MovePath itself puts the node at the start and does not
        // wait for the next frame.
        Near(Vector3.Zero, node.Transform.Position);
        // Slightly more than the duration, so the restarted run is sure to reach its end and its
        // coroutine to complete.
        host.StepSeconds(1.1f);
        Near(new Vector3(3, 0, 3), node.Transform.Position);
        Assert.True(follower.movingEnumerator!.Value.IsDone);
    }

    /// <summary>
    /// Two followers under a parent lifted by 5 differ only in lookForward. The path ends at (3, 0,
    /// 3), which is written as the local position, so the world position becomes (3, 5, 3). The one
    /// that looks ends facing +X, the direction of the last leg, while the plain one keeps its
    /// initial facing.
    /// </summary>
    [Fact]
    public void Follower_WritesThePathAsALocalPosition_AndLooksAlongItWhenAsked()
    {
        var spline = StraightSpline(Vector3.Zero);
        var parent = new Node("parent").At(new Vector3(0, 5, 0));
        var looking = new Node("looking", parent).AddComponent(new SplineFollower { spline = spline, duration = 0.5f, lookForward = true });
        var plain = new Node("plain", parent).AddComponent(new SplineFollower { spline = spline, duration = 0.5f });
        host.Engine.Spawn(parent);

        looking.MovePath();
        plain.MovePath();
        host.StepSeconds(0.2f); // on the first leg, along +Z
        Near(Axes.Forward, looking.Transform.Forward);
        // Brings the total to 0.7 s, past the 0.5 s duration, so both runs are complete.
        host.StepSeconds(0.5f);

        // The path's points land in the parent's space: the parent's lift carries the run.
        Near(new Vector3(3, 0, 3), looking.Transform.LocalPosition);
        Near(new Vector3(3, 5, 3), looking.Transform.Position);
        Near(Vector3.UnitX, looking.Transform.Forward);
        Near(Axes.Forward, plain.Transform.Forward);
    }

    /// <summary>
    /// Flags for X, Y and Z with the rotation expected from a target at (10, 20, 30). The following
    /// node starts unrotated, so an axis that isn't picked is expected at 0.
    /// </summary>
    public static TheoryData<bool, bool, bool, Vector3> EulerPicks => new()
    {
        { true, false, false, new Vector3(10, 0, 0) },
        { false, true, false, new Vector3(0, 20, 0) },
        { false, false, true, new Vector3(0, 0, 30) },
        { true, false, true, new Vector3(10, 0, 30) },
    };

    [Theory]
    [MemberData(nameof(EulerPicks))]
    public void FollowTarget_CustomRotation_CopiesOnlyThePickedEulerAngles(bool x, bool y, bool z, Vector3 expected)
    {
        var target = new Node("target").At(new Vector3(4, 7, 9));
        target.Transform.EulerAngles = new Vector3(10, 20, 30);
        host.Engine.Spawn(target);
        var node = new Node("f");
        node.AddComponent(new FollowTarget { target = target.Transform, customRotation = true, followXRotation = x, followYRotation = y, followZRotation = z });
        host.Engine.Spawn(node);
        host.StepFrames(1);
        Near(new Vector3(4, 7, 9), node.Transform.Position);
        // Measures the angle between the two rotations instead of comparing Euler triples, because
        // different triples can describe the same rotation.
        Assert.True(Rotations.Angle(Rotations.FromEuler(expected), node.Transform.Rotation) < 0.01f, $"got {node.Transform.EulerAngles}");
    }

    /// <summary>
    /// Time left over from one call counts toward the next physics step of 0.02 s. After 0.03 s one
    /// step has run and 0.01 remains; 0.005 more makes 0.015, too little for a step, so the moved
    /// target is not yet followed. The final 0.02 brings 0.035 and the step that catches up.
    /// </summary>
    [Fact]
    public void FollowTarget_PhysicsStepMode_FollowsOnStepsOnly()
    {
        var target = new Node("target").At(new Vector3(1, 0, 0));
        host.Engine.Spawn(target);
        var node = new Node("f");
        node.AddComponent(new FollowTarget { target = target.Transform, updateMode = FollowTarget.UpdateMode.PhysicsStep });
        host.Engine.Spawn(node);
        host.Step(0.03f); // one physics step
        Near(new Vector3(1, 0, 0), node.Transform.Position);

        target.Transform.Position = new Vector3(2, 0, 0);
        host.Step(0.005f); // a frame too short for a step
        Near(new Vector3(1, 0, 0), node.Transform.Position);
        host.Step(0.02f);
        Near(new Vector3(2, 0, 0), node.Transform.Position);
    }

    /// <summary>
    /// The target differs from the node on all three axes, so a copy of the wrong one would show.
    /// Only Y goes from 2 to 7.
    /// </summary>
    [Fact]
    public void Follow_VerticalOnly_NeverChangesXOrZ()
    {
        var target = new Node("target").At(new Vector3(4, 7, 9));
        host.Engine.Spawn(target);
        var node = new Node("f").At(new Vector3(1, 2, 3));
        node.AddComponent(new Follow { target = target.Transform, vertical = true });
        host.Engine.Spawn(node);
        host.StepFrames(2);
        Near(new Vector3(1, 7, 3), node.Transform.Position);
    }

    /// <summary>
    /// followRotation wins over customRotation. Were the custom pick applied, the node would turn
    /// by Y alone, to (0, 20, 0), and miss the target's rotation by far more than the allowed 0.01.
    /// </summary>
    [Fact]
    public void FollowTarget_WithBothRotationFlags_CopiesTheWholeRotation()
    {
        var target = new Node("target").At(new Vector3(4, 7, 9));
        target.Transform.EulerAngles = new Vector3(10, 20, 30);
        host.Engine.Spawn(target);
        var node = new Node("f");
        node.AddComponent(new FollowTarget { target = target.Transform, followRotation = true, customRotation = true, followYRotation = true, updateMode = FollowTarget.UpdateMode.AfterFrame });
        host.Engine.Spawn(node);
        host.StepFrames(1);
        Near(new Vector3(4, 7, 9), node.Transform.Position);
        Assert.True(Rotations.Angle(target.Transform.Rotation, node.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// The Euler angles are a rate in degrees per second: 90 about Y for one second turns +Z into
    /// +X. The wider tolerance leaves room for the turn being summed over many frames.
    /// </summary>
    [Fact]
    public void Rotator_SpinsByRateTimesFrameTime()
    {
        var node = new Node("r");
        node.AddComponent(new Rotator { EulerAngles = new Vector3(0, 90, 0) });
        host.Engine.Spawn(node);
        host.StepSeconds(1f);
        Near(Vector3.UnitX, node.Transform.Forward, 1e-2f);
    }

    /// <summary>
    /// The node stays at the origin with the target on its -X side, so one physics step of 0.02 s
    /// is enough to turn it to -X.
    /// </summary>
    [Fact]
    public void LookAtTarget_FacesTheTarget_AfterAPhysicsStep()
    {
        var target = new Node("t").At(new Vector3(-5, 0, 0));
        host.Engine.Spawn(target);
        var node = new Node("l");
        node.AddComponent(new LookAtTarget { target = target.Transform });
        host.Engine.Spawn(node);
        host.Step(0.02f);
        Near(-Vector3.UnitX, node.Transform.Forward);
    }
}
