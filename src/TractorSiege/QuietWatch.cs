using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Rendering;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;

namespace TractorSiege;

/// <summary>
/// Times the stretches of a level with nothing to fight on screen: no standing tower, no enemy and
/// no enemy shot in flight in the main camera's view. The run report gives each level's longest.
/// </summary>
/// <remarks>Looks once a frame, before drawing; allocates nothing per frame.</remarks>
internal sealed class QuietWatch : IFrameSystem
{
    private static readonly string[] Tags = ["Tower", "Enemy", CombatTemplates.EnemyProjectileTag, CombatTemplates.SpearTag];
    private readonly List<Node> found = new();
    private double quietSince = double.NaN;
    private bool watching;

    /// <summary>Game seconds of the longest quiet stretch since <see cref="Restart"/>, the one going on included.</summary>
    public double Longest(double now) => Math.Max(longest, watching && !double.IsNaN(quietSince) ? now - quietSince : 0);

    private double longest;

    /// <summary>Starts timing afresh (a level begins), quiet from <paramref name="now"/> until something shows.</summary>
    public void Restart(double now)
    {
        longest = 0;
        quietSince = now;
        watching = true;
    }

    /// <summary>Stops timing (a level ended).</summary>
    public void Stop() => watching = false;

    public void AfterInput(EngineCore engine) { }

    public void BeforeDraw(EngineCore engine)
    {
        if (!watching) return;
        var now = engine.Clock.NowPrecise;
        if (AnythingOnScreen(engine))
        {
            if (!double.IsNaN(quietSince)) longest = Math.Max(longest, now - quietSince);
            quietSince = double.NaN;
        }
        else if (double.IsNaN(quietSince)) quietSince = now;
    }

    private bool AnythingOnScreen(EngineCore engine)
    {
        if (Camera.Main is not { } camera) return false;
        var screen = engine.Screen;
        foreach (var tag in Tags)
        {
            found.Clear();
            Nodes.FindWithTag(tag, found);
            foreach (var node in found)
            {
                // On screen first: most nodes are off it, and a projection costs less than finding a component.
                var p = camera.WorldToScreenPoint(node.Transform.Position);
                if (!(p.Z > 0f && p.X >= 0f && p.X <= screen.Width && p.Y >= 0f && p.Y <= screen.Height)) continue;
                if (node.GetComponent<TowerHealth>() is not { currentHealth: <= 0f }) return true;
            }
        }
        return false;
    }
}
