/*
 * Steps a world frame by frame and checks components that animate a transform, a text or an
 * animator state. Each test builds its own world, attaches the component, starts it by a call, by
 * a key or merely by enabling it, and then reads the result after a counted number of frames. The
 * counts rest on 60 frames a second: 15 frames are 0.25 s, halfway through the 0.5 s motions used
 * here. Tests with random outcomes seed the shared Rng first, so that a run can be repeated.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Presentation;

public class TweenTests
{
    private static GameWorld World() => new(installContent: false);

    private static float AngleBetween(Quaternion a, Quaternion b) => Rotations.Angle(a, b);

    [Fact]
    public void RotationEaseAnimation_Looping_SwingsTargetInitialTargetForever()
    {
        using var world = World();
        var node = world.Spawn("Door");
        var initial = Rotations.FromEuler(0f, 10f, 0f);
        node.Transform.LocalRotation = initial;
        var swing = node.AddComponent(new RotationEaseAnimation
        {
            targetTransform = node.Transform,
            targetEuler = new Vector3(0f, 90f, 0f),
            motionDuration = 0.5f,
            motionType = new EasingType(MotionType.Linear),
            loop = true,
        });
        // One frame has to pass before the component has recorded its initial rotation, so the
        // checks and the swing come after it.
        world.Frame();
        Assert.Equal(initial, swing.intialRotation);
        var target = Rotations.FromEuler(swing.targetEuler);

        swing.GoToTargetRotation();
        var turns = new List<(int Direction, float AngleFromTarget, float AngleFromInitial)>();
        var last = swing.curRotation;
        // A leg of 0.5 s takes about 30 frames, so 140 frames hold four turns, while a fifth would
        // come near frame 150.
        for (var frame = 0; frame < 140; frame++)
        {
            world.Frame();
            // The direction changes on the frame that ends a leg, so the pose read here is the end
            // of the finished leg.
            if (swing.curRotation == last) continue;
            last = swing.curRotation;
            var now = node.Transform.LocalRotation;
            turns.Add((last, AngleBetween(now, target), AngleBetween(now, initial)));
        }

        Assert.Equal([0, 1, 0, 1], turns.Select(t => t.Direction));
        // A change to 0 means the way back has begun, so the node must stand at the target; a
        // change to 1 must find it at the initial rotation.
        foreach (var (direction, fromTarget, fromInitial) in turns)
            Assert.True((direction == 0 ? fromTarget : fromInitial) < 0.01f, $"turned {direction} away from the goal");
    }

    [Fact]
    public void RotationEaseAnimation_WithoutLoop_EndsExactlyOnGoalHalfwayBetweenOnTheWay()
    {
        using var world = World();
        var node = world.Spawn("Flag");
        var swing = node.AddComponent(new RotationEaseAnimation
        {
            targetTransform = node.Transform,
            targetEuler = new Vector3(0f, 90f, 0f),
            motionDuration = 0.5f,
            motionType = new EasingType(MotionType.Linear),
        });
        world.Frame();
        swing.GoToTargetRotation();
        world.Frames(15);
        // Half of the 0.5 s gives 45 of 90 degrees. A frame turns the node by 3 degrees, so the
        // tolerance of 0.5 would show a swing that is one frame early or late.
        Assert.Equal(45f, AngleBetween(node.Transform.LocalRotation, Quaternion.Identity), 0.5f);
        world.Frames(20);
        Assert.True(AngleBetween(node.Transform.LocalRotation, Rotations.FromEuler(swing.targetEuler)) < 0.01f);
        Assert.Equal(1, swing.curRotation);
        // Another 30 frames are long enough for a whole leg back, which would show if the swing
        // went on without loop.
        world.Frames(30);
        Assert.True(AngleBetween(node.Transform.LocalRotation, Rotations.FromEuler(swing.targetEuler)) < 0.01f);
    }

    [Fact]
    public void RotationEaseAnimation_BlendsByTheEasedFactor_NotTheLinearProgress()
    {
        using var world = World();
        var node = world.Spawn("Gate");
        var swing = node.AddComponent(new RotationEaseAnimation
        {
            targetTransform = node.Transform,
            targetEuler = new Vector3(0f, 90f, 0f),
            motionDuration = 0.5f,
            motionType = new EasingType(MotionType.EaseIn), // t squared
        });
        world.Frame();
        swing.GoToTargetRotation();
        world.Frames(15); // halfway in time, a quarter of the way by the easing
        var goal = Rotations.FromEuler(swing.targetEuler);
        // At 0.25 a normalised lerp over 90 degrees lies about 21.6 degrees from the start. A
        // slerp would give 22.5 and the linear progress about 45, so the half-degree tolerance
        // tells the three apart.
        var expected = Quaternion.Normalize(Quaternion.Lerp(Quaternion.Identity, goal, 0.25f));
        Assert.True(AngleBetween(expected, node.Transform.LocalRotation) < 0.5f,
            $"{AngleBetween(Quaternion.Identity, node.Transform.LocalRotation)} degrees from the start");
    }

    [Fact]
    public void RotationEaseAnimation_LoopWithoutDuration_AlternatesOncePerFrame()
    {
        using var world = World();
        var node = world.Spawn("Blink");
        var swing = node.AddComponent(new RotationEaseAnimation
        {
            targetTransform = node.Transform, targetEuler = new Vector3(90f, 0f, 0f), motionDuration = 0f, loop = true,
        });
        world.Frame();
        swing.GoToTargetRotation();
        var directions = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            world.Frame();
            directions.Add(swing.curRotation);
        }
        // No hang inside a frame; from the first turn on it flips every frame.
        var first = directions.IndexOf(0);
        // The first turn may show on the first or second frame. IndexOf returns -1 if no 0 was
        // seen, which the range also rejects.
        Assert.InRange(first, 0, 1);
        for (var i = first + 1; i < directions.Count; i++) Assert.NotEqual(directions[i - 1], directions[i]);
    }

    [Fact]
    public void FloatingAnimation_WithoutRandomStart_GoesToTargetFirstThenBackAndForth()
    {
        using var world = World();
        var node = world.Spawn("Helicopter");
        node.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        var drift = node.AddComponent(new FloatingAnimation { targetPos = new Vector3(0f, 7f, 0f), durationToTargetPos = 0.5f });
        // Play takes the current local position as the start, so the node has to be placed before
        // this call.
        drift.Play();
        Assert.Equal(new Vector3(0f, 5f, 0f), drift.startPos);

        world.Frames(15);
        // A leg of 0.5 s is 30 frames, so after 15 the height is halfway from 5 to 7.
        Assert.Equal(6f, node.Transform.LocalPosition.Y, 1e-3);
        world.Frames(15);
        Assert.Equal(7f, node.Transform.LocalPosition.Y, 1e-4);
        Assert.False(drift.isAtStart);

        // Disabling the component does not stop the drift.
        drift.Enabled = false;
        world.Frames(30);
        Assert.Equal(5f, node.Transform.LocalPosition.Y, 1e-4);
        Assert.True(drift.isAtStart);
        // With the way back done, 15 more frames lead up again to 6, which shows that the cycle
        // repeats while the component is disabled.
        world.Frames(15);
        Assert.Equal(6f, node.Transform.LocalPosition.Y, 1e-3);
    }

    [Fact]
    public void FloatingAnimation_RandomStart_EitherStaysOrJumpsToTarget()
    {
        using var world = World();
        var outcomes = new HashSet<bool>();
        // Sixteen seeds give the draw enough chances to show both outcomes; the set of bools
        // reaches a count of 2 only if both occurred.
        for (var seed = 1; seed <= 16; seed++)
        {
            Rng.Seed(seed);
            var node = world.Spawn("Drifter");
            var drift = node.AddComponent(new FloatingAnimation { targetPos = Vector3.UnitX, randomStartPos = true });
            drift.Play();
            outcomes.Add(drift.isAtStart);
            // No frame has run since Play, so a jump to the target must happen inside the call.
            // The recorded start stays at zero even then, which keeps both ends of the drift
            // apart.
            Assert.Equal(drift.isAtStart ? Vector3.Zero : Vector3.UnitX, node.Transform.LocalPosition);
            Assert.Equal(Vector3.Zero, drift.startPos);
        }
        Assert.Equal(2, outcomes.Count);
    }

    [Fact]
    public void DotsAnimation_FirstDotAtOnce_ThenOneStepEverySpeedSeconds_AndStartsAgainWhenEnabledAgain()
    {
        using var world = World();
        var node = world.Spawn("Loading");
        var text = node.AddComponent(new Text { Value = "Loading" });
        var dots = node.AddComponent(new DotsAnimation { dotsText = text, speed = 0.1f });
        // The first step is part of the enable, not of a later frame.
        Assert.Equal(".", text.Value);

        // Each label, and how many frames it lasted (the label set by the enable counts from frame 0).
        var runs = new List<(string Label, int Frames)> { (text.Value, 0) };
        // Six labels last at most 36 frames, so 40 reach into the seventh. That one is cut off by
        // the end of the loop, which is why only the first six lengths are checked.
        for (var i = 0; i < 40; i++)
        {
            world.Frame();
            if (runs[^1].Label == text.Value) runs[^1] = (text.Value, runs[^1].Frames + 1);
            else runs.Add((text.Value, 1));
        }
        Assert.Equal([".", "..", "...", "", ".", "..", "..."], runs.Take(7).Select(r => r.Label));
        // 0.1 s at 60 frames a second, the first one included: a late first step would stretch it.
        Assert.All(runs.Take(6), r => Assert.InRange(r.Frames, 5, 6));
        // The first run is left out because its label was set before the loop and its count began
        // at 0, so it may come to 5.
        Assert.All(runs.Skip(1).Take(5), r => Assert.Equal(6, r.Frames));

        var frozen = text.Value;
        dots.Enabled = false;
        // Thirty frames would be five steps if the disabled component still ran.
        world.Frames(30);
        Assert.Equal(frozen, text.Value);

        dots.Enabled = true;
        Assert.Equal(".", text.Value);
        Assert.Equal(1, dots.curDots);
        // A step is due 6 frames after the enable, so the label must hold after 5 and have changed
        // after 7.
        world.Frames(5);
        Assert.Equal(".", text.Value);
        world.Frames(2);
        Assert.Equal("..", text.Value);
    }

    [Fact]
    public void RandomAnimation_PlaysAListedStateAtARandomPoint_AndPicksAgainWhenEnabledAgain()
    {
        using var world = World();
        var states = new HashSet<string>();
        var times = new List<float>();
        for (var seed = 1; seed <= 24; seed++)
        {
            Rng.Seed(seed);
            var node = world.Spawn("Villager");
            // The animator and its states must exist before RandomAnimation is added, because
            // adding it already picks and plays a state; the checks below run without a frame in
            // between.
            var animator = node.AddComponent<Animator>();
            animator.AddState("Idle", 1f);
            animator.AddState("Wave", 1f);
            // This state is missing from the trigger list, so a pick from the animator's own
            // states would fail the Contains check.
            animator.AddState("Never", 1f);
            var random = node.AddComponent(new RandomAnimation { animationTriggers = ["Idle", "Wave"] });
            Assert.Same(animator, random.animator);
            var playing = animator.GetStateName(0);
            Assert.Contains(playing, random.animationTriggers);
            states.Add(playing!);
            times.Add(animator.GetNormalizedTime(0));

            // Enabled again, it draws a fresh point (and state) from the stream.
            random.Enabled = false;
            random.Enabled = true;
            Assert.Contains(animator.GetStateName(0), random.animationTriggers);
            Assert.NotEqual(times[^1], animator.GetNormalizedTime(0));
        }
        // Both states are picked, and the points spread over the whole clip rather than sitting at its start.
        Assert.Equal(["Idle", "Wave"], states.Order());
        Assert.All(times, t => Assert.InRange(t, 0f, 1f));
        Assert.Contains(times, t => t < 0.3f);
        Assert.Contains(times, t => t > 0.7f);
    }

    [Fact]
    public void EaseTest_SpaceKey_GrowsScaleAlongTheEasingToOne()
    {
        using var world = World();
        var node = world.Spawn("Preview");
        node.AddComponent(new EaseTest { duration = 0.5f, motionType = new EasingType(MotionType.EaseIn) });
        world.Frame();

        world.Engine.Input.QueueKey(Key.Space, true);
        // The frame that handles the key sets the scale to zero; growth is counted from there.
        world.Frame();
        Assert.Equal(Vector3.Zero, node.Transform.LocalScale);
        world.Frames(15);
        Assert.Equal(0.25f, node.Transform.LocalScale.X, 1e-3); // (1/2)^2
        Assert.Equal(node.Transform.LocalScale.X, node.Transform.LocalScale.Z);
        // That makes 35 frames, past the 30 of the duration, so the scale must have stopped at
        // exactly one.
        world.Frames(20);
        Assert.Equal(Vector3.One, node.Transform.LocalScale);
    }
}
