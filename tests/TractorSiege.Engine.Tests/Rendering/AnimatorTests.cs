/*
 * Checks how an Animator poses child nodes from code-built states, comparing local positions and
 * rotations with values worked out by hand. Most tests take the three-node character from Rig,
 * start states with Play on numbered layers, and read the children either straight away or after
 * stepping the TestWorld. Expected poses are the child's rest pose plus what each playing state
 * adds, so the rest height of 1 runs through the numbers. Each test builds its own world, and
 * nothing is shared between them.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// Channels find their child by a path of node names below the animator's node, so renaming
    /// "Body" or "Arm" here breaks the states.
    /// </summary>
    private static (Animator Animator, Node Body, Node Arm) Rig(TestWorld world)
    {
        var root = world.Spawn("Character");
        var body = world.Spawn("Body", root);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var arm = world.Spawn("Arm", body);
        var animator = root.AddComponent<Animator>();
        // Bob: the body rises 0.5 by a triangle over the cycle; Wave: the arm turns 90 degrees about Z.
        animator.AddState("Bob", length: 1f).Move("Body", new Vector3(0, 0.5f, 0),
            new Curve(new CurveKey(0f, 0f, 2f, 2f), new CurveKey(0.5f, 1f, 2f, -2f), new CurveKey(1f, 0f, -2f, -2f)));
        animator.AddState("Wave", length: 2f, loop: false).Turn("Body/Arm", new Vector3(0, 0, 90f), Curve.Linear(0f, 0f, 1f, 1f));
        // With no curve the channel gives its full amount at any time, so only "Blend" scales it:
        // 0.5 makes 20 degrees into 10.
        animator.AddState("Lean", length: 1f).Turn("Body", new Vector3(20f, 0, 0), parameter: "Blend");
        return (animator, body, arm);
    }

    /// <summary>
    /// No frame runs between Play and the check, so Play itself must set the pose. At 0.25 the
    /// triangle is at 0.5, which adds 0.25 to the rest height; 1.25 wraps to 0.25 and gives the
    /// same 1.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 1.25f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(1.25f, 1.25f)] // a looping state wraps
    public void Play_AtNormalizedTime_PosesChildAtOnce(float normalizedTime, float expectedHeight)
    {
        using var world = new TestWorld();
        var (animator, body, _) = Rig(world);
        animator.Play("Bob", 0, normalizedTime);
        Assert.Equal(expectedHeight, body.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Frames_AdvanceNormalizedTime_ByStateLength_AndOneShotHoldsAtEnd()
    {
        using var world = new TestWorld();
        var (animator, _, arm) = Rig(world);
        animator.Play("Wave", 1);
        world.Frames(60); // 1 s of a 2 s state
        Assert.Equal(0.5f, animator.GetNormalizedTime(1), 3);
        Assert.Equal(45f, arm.Transform.LocalEulerAngles.Z, 1);
        // Three seconds of a two-second state would be 1.5; with looping off the time stops at
        // exactly 1, hence the check without a tolerance.
        world.Frames(120);
        Assert.Equal(1f, animator.GetNormalizedTime(1));
        Assert.Equal(90f, arm.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Layers_AddOnTopOfEachOther_AndParameterScalesItsChannel()
    {
        using var world = new TestWorld();
        var (animator, body, _) = Rig(world);
        animator.Play("Bob", 0, 0.5f);
        animator.SetFloat("Blend", 0.5f);
        animator.Play("Lean", 1);
        Assert.Equal(1.5f, body.Transform.LocalPosition.Y, 4);
        Assert.Equal(10f, body.Transform.LocalEulerAngles.X, 2);
        Assert.Equal(0.5f, animator.GetFloat("Blend"));

        animator.SetFloat("Blend", 0f);
        world.Frame();
        // An angle just below zero may read as nearly 360. Shifting by 180 before and after the
        // wrap turns 359.99 into -0.01, so the comparison with 0 holds on both sides.
        Assert.Equal(0f, Rotations.Wrap360(body.Transform.LocalEulerAngles.X + 180f) - 180f, 2);

        // Stopping a layer takes its offset away without a frame; Lean still plays on layer 1.
        animator.StopLayer(0);
        Assert.Equal(1f, body.Transform.LocalPosition.Y, 4); // back at rest
    }

    // One state moving two children, one of which is later destroyed: each channel poses its own
    // child, and a gone child is passed over while the other plays on.
    [Fact]
    public void State_OnTwoChildren_PosesEach_AndPassesOverOneThatIsGone()
    {
        using var world = new TestWorld();
        var (animator, body, arm) = Rig(world);
        animator.AddState("Both", length: 1f).Move("Body", new Vector3(0, 0.5f, 0)).Turn("Body/Arm", new Vector3(0, 0, 30f));
        animator.Play("Both", 0, 0.5f);
        Assert.Equal(1.5f, body.Transform.LocalPosition.Y, 4);
        Assert.Equal(30f, arm.Transform.LocalEulerAngles.Z, 1);

        arm.Destroy();
        world.Frames(2);
        Assert.Equal(1.5f, body.Transform.LocalPosition.Y, 4);

        // Switching to Bob and back starts "Both" afresh with the arm already gone, besides the
        // case above where it was playing when the arm went.
        animator.Play("Bob", 0, 0.25f);
        animator.Play("Both", 0, 0.5f);
        Assert.Equal(1.5f, body.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Floating-point results depend on the order of operations, so the expected pose repeats each
    /// multiplication and normalization in sequence and is compared without tolerance. The tilted
    /// rest rotation and uneven amounts keep rounding differences from hiding behind zeros.
    /// </summary>
    [Fact]
    public void Channels_OnOneChild_ComposeInOrder_BitForBit_AsPosingAfterEachChannelWould()
    {
        using var world = new TestWorld();
        var root = world.Spawn("Character");
        var body = world.Spawn("Body", root);
        var restPosition = new Vector3(0.1f, 1.3f, -0.7f);
        body.Transform.LocalPosition = restPosition;
        body.Transform.LocalRotation = Rotations.FromEuler(new Vector3(13f, 27f, 41f));
        // Read back from the transform, so the expected value starts from the rotation it really
        // holds.
        var rest = body.Transform.LocalRotation;
        var animator = root.AddComponent<Animator>();
        var step = new Vector3(0.3f, -0.2f, 0.05f);
        var turn = new Vector3(7f, 0f, 33f);
        var lean = new Vector3(-11f, 19f, 3f);
        animator.AddState("Sway", length: 1f).Move("Body", step, parameter: "Amount").Turn("Body", turn, parameter: "Amount");
        animator.AddState("Lean", length: 1f).Turn("Body", lean);
        animator.SetFloat("Amount", 0.37f);
        animator.Play("Sway");
        animator.Play("Lean", 1);
        animator.SetLayerWeight(1, 0.6f);
        world.Frame();

        // Setting the pose after every channel: rest, the move, the turn, then the other layer's turn.
        var w = 0.37f;
        var position = restPosition;
        var rotation = Quaternion.Normalize(rest);
        position += step * w;
        // Stands for the pose set after the move: the rotation is unchanged but normalized again,
        // which can alter its last bits.
        rotation = Quaternion.Normalize(rotation);
        rotation = Quaternion.Normalize(rotation * Rotations.FromEuler(turn * w));
        // The layer weight scales the Euler angles before they become a quaternion; blending
        // between quaternions would give another result.
        rotation = Quaternion.Normalize(rotation * Rotations.FromEuler(lean * 0.6f));
        Assert.Equal(position, body.Transform.LocalPosition);
        Assert.Equal(rotation, body.Transform.LocalRotation);

        animator.StopLayer(0);
        animator.StopLayer(1);
        Assert.Equal(restPosition, body.Transform.LocalPosition);
        Assert.Equal(Quaternion.Normalize(rest), body.Transform.LocalRotation);
    }

    /// <summary>
    /// An unknown name must leave the layer's current state playing: Bob at 0.5 still holds the
    /// body at 1.5, and the log names the missing state.
    /// </summary>
    [Fact]
    public void Play_UnknownState_WarnsAndKeepsPose()
    {
        using var world = new TestWorld();
        var (animator, body, _) = Rig(world);
        animator.Play("Bob", 0, 0.5f);
        animator.Play("Dance");
        Assert.Equal("Bob", animator.GetStateName());
        Assert.Equal(1.5f, body.Transform.LocalPosition.Y, 4);
        Assert.True(world.LogLines.Contains("Dance"));
    }
}
