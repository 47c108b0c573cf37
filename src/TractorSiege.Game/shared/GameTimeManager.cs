
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Game.Shared;

/// <summary>
/// Changes the global time scale and keeps the physics step in proportion, for slow-motion moments.
/// </summary>
/// <remarks>The most recently created time manager becomes <see cref="Instance"/>.</remarks>
public sealed class GameTimeManager : Component
{
    private static readonly PerEngine<GameTimeManager> instance = new();

    /// <summary>The live time manager, or null.</summary>
    public static GameTimeManager? Instance => Live(instance.Value) ? instance.Value : null;

    /// <summary>The physics step length as it was when this component was created.</summary>
    public float defaultFixedDeltaTime;

    public override void OnCreated()
    {
        instance.Value = this;
        defaultFixedDeltaTime = Engine.Clock.FixedDelta;
    }

    /// <summary>Sets the time scale to <paramref name="value"/> and the physics step to the creation-time step times <paramref name="value"/>.</summary>
    public void ChangeTimeScale(float value)
    {
        Engine.Clock.TimeScale = value;
        Engine.Clock.FixedDelta = defaultFixedDeltaTime * value;
    }
}
