using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

/// <summary>The engine's physics world. Stepped inside the frame, once per fixed step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly GameEngine engine;

    internal PhysicsWorld(GameEngine engine) => this.engine = engine;

    /// <summary>One fixed step of <paramref name="dt"/> scaled seconds, after every component's physics hook.</summary>
    internal void Step(float dt)
    {
        _ = engine;
        _ = dt;
    }

    public void Dispose()
    {
    }
}
