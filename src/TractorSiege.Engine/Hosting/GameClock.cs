
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Time;

namespace TractorSiege.Engine.Hosting;

/// <summary>The running engine's clock, for game code.</summary>
public static class GameClock
{
    private static Clock C => EngineCore.Require.Clock;

    /// <summary>Scaled seconds since the start.</summary>
    public static float Now => C.Now;

    /// <summary>Scaled frame time; inside a physics step, the step length.</summary>
    public static float Delta => C.Delta;

    public static float UnscaledDelta => C.UnscaledDelta;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static float FixedDelta
    {
        get => C.FixedDelta;
        set => C.FixedDelta = value;
    }

    public static long FrameCount => C.FrameCount;

    public static int TargetFrameRate
    {
        get => C.TargetFrameRate;
        set => C.TargetFrameRate = value;
    }
}
