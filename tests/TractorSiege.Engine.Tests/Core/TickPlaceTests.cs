/*
 * Steps a TestWorld by hand and compares the order of hook calls with the stage and number that
 * components declare. Placed overrides both declarations and inherits the journal writing from
 * Recorder, while KeyReader carries a key's state from its frame hook to its physics hook, so
 * their order shows up as data. Each test steps once and clears what was recorded before it
 * measures, which keeps start-up out of the result.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Core;

/// <summary>What a component declares about its place in the frame decides its turn, not when it was made.</summary>
public class TickPlaceTests
{
    private sealed class Placed(string label, List<string> journal, TickStage stage, int order) : Recorder(label, journal)
    {
        protected override TickStage Stage => stage;
        protected override int TickOrder => order;
    }

    /// <summary>Reads a key in its frame hook; its physics hook writes what the latest frame hook read.</summary>
    private sealed class KeyReader(TickStage stage) : Component
    {
        /// <summary>
        /// Shared by the two hooks: it stays false until the first OnFrame, and a physics step
        /// running before that frame's OnFrame sees the previous frame's value.
        /// </summary>
        private bool held;
        public readonly List<bool> SeenBySteps = new();
        protected override TickStage Stage => stage;
        public override void OnFrame() => held = Engine.Input.IsKeyHeld(Key.Up);
        public override void OnPhysicsStep() => SeenBySteps.Add(held);
    }

    [Fact]
    public void DeclaredPlaces_OrderEveryWalk_AndTheEarlyStageRunsBeforeTheSameFramesStep()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var node = new Node("n");
        // Attached in the reverse of the order they declare.
        node.AddComponent(new Placed("late", journal, TickStage.Frame, 5));
        node.AddComponent(new Placed("plain", journal, TickStage.Frame, 0));
        node.AddComponent(new Placed("early2", journal, TickStage.BeforePhysics, -1));
        node.AddComponent(new Placed("early1", journal, TickStage.BeforePhysics, -2));
        world.Engine.Spawn(node);
        world.Host.Step(0.02f);
        journal.Clear();

        // Stage sorts first, then the number: -2, -1 in the early stage, then 0, 5. Only the frame
        // hook is split around physics; the physics and after-frame walks take all four in one
        // run. The 0.02 s step gives one physics step here.
        world.Host.Step(0.02f);

        Assert.Equal(new[]
        {
            "early1.Frame", "early2.Frame",
            "early1.Physics", "early2.Physics", "plain.Physics", "late.Physics",
            "plain.Frame", "late.Frame",
            "early1.AfterFrame", "early2.AfterFrame", "plain.AfterFrame", "late.AfterFrame",
        }, journal);
    }

    /// <summary>
    /// With BeforePhysics the hook reads the key before the step, giving true, true. With Frame the
    /// first step runs before the hook and still sees the old false, giving false, true.
    /// </summary>
    [Theory]
    // stage of the reading hook, what the first frame's step saw of a key pressed in that frame
    [InlineData(TickStage.BeforePhysics, true)]
    [InlineData(TickStage.Frame, false)]
    public void AKeyPressedInAFrame_ReachesThatFramesStep_OnlyFromTheEarlyStage(TickStage stage, bool seenAtOnce)
    {
        using var world = new TestWorld();
        var reader = world.Spawn().AddComponent(new KeyReader(stage));
        world.Host.Step(0.02f);
        reader.SeenBySteps.Clear();

        // No release is queued, so the key is still held in the second frame.
        world.Engine.Input.QueueKey(Key.Up, true);
        world.Host.Step(0.02f);
        world.Host.Step(0.02f);

        Assert.Equal(new[] { seenAtOnce, true }, reader.SeenBySteps);
    }

    /// <summary>
    /// Node a is made before b, but b gets its component first and is spawned first, so the
    /// expected b, a can't come from the order the nodes were made.
    /// </summary>
    [Fact]
    public void EqualPlaces_RunInTheOrderTheirComponentsWereAttached()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var madeFirst = new Node("a");
        var madeSecond = new Node("b");
        madeSecond.AddComponent(new Recorder("b", journal));
        madeFirst.AddComponent(new Recorder("a", journal));
        world.Engine.Spawn(madeSecond);
        world.Engine.Spawn(madeFirst);
        world.Frames(1);
        journal.Clear();

        world.Frames(1);

        Assert.Equal(new[] { "b.Frame", "a.Frame" }, journal.Where(j => j.EndsWith(".Frame")).ToArray());
    }
}
