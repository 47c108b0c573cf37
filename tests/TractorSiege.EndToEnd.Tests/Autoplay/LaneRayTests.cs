using System.Numerics;
using TractorSiege.Autoplay;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Game.Shared;

namespace TractorSiege.EndToEnd.Tests.Autoplay;

/// <summary>The driver looks for ground ahead with rays; a tractor standing still asks the same rays again.</summary>
public sealed class LaneRayTests
{
    [Fact]
    public void StandingDriver_SeesGroundThatGoesAndComes_AtOnce()
    {
        using var host = new HeadlessHost();
        GameLayers.Install(host.Engine);
        host.Engine.Screen.Resize(540, 960);
        host.Engine.Begin();
        var engine = host.Engine;
        engine.Spawn(new Node("Input"), null).AddComponent<InputManager>().inputEnabled = true;
        engine.Spawn(new Node("Tractor") { Tag = "Player" }, null).At(new Vector3(0f, 0.5f, 0f));
        Node Slab(float fromX, float toX)
        {
            var node = engine.Spawn(new Node("Ground") { Layer = GameLayers.Ground }, null).At(new Vector3((fromX + toX) / 2f, -0.5f, 30f));
            node.AddComponent<BoxCollider>().Size = new Vector3(toX - fromX, 1f, 80f);
            return node;
        }
        var left = Slab(-12f, -2f);
        var middle = Slab(-2f, 2f);
        Slab(2f, 12f);
        engine.InputSources.Add(new AutoplayDriver());

        host.StepFrames(10);
        var straight = engine.Input.PointerPosition; // ground all round: straight on
        host.StepFrames(2);
        Assert.Equal(straight, engine.Input.PointerPosition);

        // The ground goes from under the middle and the left while the tractor stands: it steers away.
        middle.Active = false;
        left.Active = false;
        host.StepFrames(3);
        var aside = engine.Input.PointerPosition;
        Assert.True(Vector2.Distance(straight, aside) > 50f, $"pointer at {aside}, straight on at {straight}");

        middle.Active = true;
        left.Active = true;
        host.StepFrames(3);
        Assert.Equal(straight, engine.Input.PointerPosition);
    }
}
