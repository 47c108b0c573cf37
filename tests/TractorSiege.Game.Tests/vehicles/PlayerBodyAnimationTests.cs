/*
 * Tests how the stick's Y value drives the body's animation blend and the stepping bob of a child
 * part. The Body helper builds an animator, its driver and the bob, and both components read the
 * same stick field through a delegate. A test sets that field, runs frames and then reads the
 * blend, the weight, the bob position and the part's local position. A change of the stick has no
 * effect until a frame has run.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Tests.Support;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Tests.Vehicles;

public sealed class PlayerBodyAnimationTests : IDisposable
{
    private readonly GameWorld world = new(installContent: false);
    /// <summary>
    /// Shared input for the driver and the bob. The delegate reads the field at each call, so
    /// assigning it in the middle of a test is enough to move the stick.
    /// </summary>
    private Vector2 stick;

    public void Dispose() => world.Dispose();

    /// <summary>An animator and its driver on a body, the bob on a child; a linear cycle of 1 s unless told.</summary>
    private (Animator Animator, PlayerAnimator Driver, PlayerStepingAnimation Bob) Body(float duration = 1f, Curve? curve = null)
    {
        var body = new Node("Body");
        var animator = body.AddComponent<Animator>();
        var part = new Node("Part", body);
        // None of these values is the rest position, so the tests can tell that the bob writes the
        // whole local position: X and Z become 0.
        part.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 0.1f);
        Func<Vector2> source = () => stick;
        var bob = part.AddComponent(new PlayerStepingAnimation { animationCurve = curve ?? Curve.Linear(0f, 0f, 1f, 1f), duration = duration, moveInputSource = source });
        var driver = body.AddComponent(new PlayerAnimator { playerAnimator = animator, stepingAnimation = bob, moveInputSource = source });
        world.Engine.Spawn(body);
        return (animator, driver, bob);
    }

    /// <summary>
    /// Y goes into the blend with its sign and into the weight as its absolute value. The 1e-6 case
    /// rules out a dead zone, and the first case shows that X plays no part.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false)]      // x alone drives world X: no blend, no bob
    [InlineData(0f, 1e-6f, true)]    // any y at all starts the bob
    [InlineData(0f, -0.5f, true)]
    [InlineData(0.3f, 0.8f, true)]
    public void Blend_IsTheSignedY_WeightItsSize_AndTheBobPlaysForAnyNonZeroY(float x, float y, bool bobs)
    {
        var (animator, _, bob) = Body();
        stick = new Vector2(x, y);
        world.Frames(3);
        Assert.Equal(y, animator.GetFloat("Blend"));
        Assert.Equal(float.Abs(y), bob.weight);
        Assert.Equal(bobs, bob.isPlaying);
        Assert.Equal(bobs, bob.c_stepping is { IsRunning: true });
        var local = bob.Transform.LocalPosition;
        Assert.Equal(0f, local.X);
        Assert.Equal(0f, local.Z);
    }

    /// <summary>
    /// With the linear curve the bob position is -0.05 + 0.15 × progress, running from -0.05 to
    /// 0.1. A quarter into the second cycle it is -0.0125, and halfway through a fresh one 0.025.
    /// Stopping keeps the last bob position, and only the next start goes back to progress 0.
    /// </summary>
    [Fact]
    public void Bob_FollowsTheCycleEndlessly_StopsOnlyAtExactlyZero_AndRestartsAtProgressZero()
    {
        var (_, _, bob) = Body();
        stick = new Vector2(0f, 1f);
        world.Frame();
        var began = GameClock.Now;
        // One cycle and a quarter: the second cycle follows the first without a gap.
        Assert.True(world.Host.StepUntil(() => GameClock.Now - began >= 1.25f - 1e-4f, 200));
        Assert.Equal(-0.05f + 0.15f * 0.25f, bob.stepingPosition, 0.01f);
        world.Frame();
        // At weight 1 the part's height is the rest height of -0.05 plus the full bob position.
        Assert.Equal(-0.05f + bob.stepingPosition, bob.Transform.LocalPosition.Y, 0.004f);

        stick = new Vector2(0f, 1e-7f);
        world.Frames(5);
        Assert.True(bob.isPlaying);

        // X is still deflected but Y is exactly 0, and that alone stops the bob.
        stick = new Vector2(0.5f, 0f);
        world.Frames(2);
        var kept = bob.stepingPosition;
        world.Frames(20);
        Assert.False(bob.isPlaying);
        Assert.Equal(kept, bob.stepingPosition);
        Assert.Equal(-0.05f, bob.Transform.LocalPosition.Y); // weight 0: the rest height

        stick = new Vector2(0f, -1f);
        world.Frame();
        Assert.Equal(-0.05f, bob.stepingPosition, 1e-4f); // a fresh cycle at progress 0
        world.Host.StepSeconds(0.5f);
        Assert.Equal(-0.05f + 0.15f * 0.5f, bob.stepingPosition, 0.01f);
    }

    /// <summary>
    /// The curve gives -1 + 3t, which is below 0 for the first third of a cycle and above 1 for the
    /// last third. Clipping therefore holds the bob at -0.05 and then at 0.1, with movement only in
    /// the middle third.
    /// </summary>
    [Fact]
    public void Bob_ClipsACurveThatLeavesZeroToOne_ToTheRangeFromRestToStepHeight()
    {
        var (_, _, bob) = Body(0.5f, Curve.Linear(0f, -1f, 1f, 2f));
        stick = new Vector2(0f, 1f);
        var seen = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            world.Frame();
            seen.Add(bob.stepingPosition);
        }
        const float tolerance = 1e-6f;
        Assert.All(seen, v => Assert.InRange(v, -0.05f - tolerance, 0.1f + tolerance));
        Assert.Equal(-0.05f, seen.Min(), tolerance);
        Assert.Equal(0.1f, seen.Max(), tolerance);
        Assert.True(seen.Count(v => float.Abs(v - 0.1f) < tolerance) > 10); // held at the top, not rising past it
    }

    /// <summary>
    /// Without a positive duration no stepping coroutine is started, so the part stays at rest
    /// height even while the stick is deflected.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Bob_WithoutAPositiveCycleDuration_RestsAtTheDefaultHeight_AndWarnsOnce(float duration)
    {
        var (_, _, bob) = Body(duration);
        stick = new Vector2(0f, 1f);
        world.Frames(10);
        // Releasing and pushing again asks the bob to start a second time, which must not log a
        // second warning.
        stick = Vector2.Zero;
        world.Frames(2);
        stick = new Vector2(0f, 0.5f);
        world.Frames(10);

        Assert.Equal(new Vector3(0f, -0.05f, 0f), bob.Transform.LocalPosition);
        Assert.Null(bob.c_stepping);
        Assert.Single(world.LogLines.Of(LogLevel.Warning), line => line.Contains("Stepping animation"));
    }
}
