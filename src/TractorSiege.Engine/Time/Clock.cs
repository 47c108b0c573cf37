namespace TractorSiege.Engine.Time;

/// <summary>
/// The engine's clock. Frame time is real time since the last frame, capped at
/// <see cref="MaxFrameTime"/>, times <see cref="TimeScale"/>. Physics steps are taken in scaled
/// time: the frame time feeds an accumulator that pays out whole <see cref="FixedDelta"/> steps,
/// at most <see cref="MaxStepsPerFrame"/> a frame.
/// </summary>
public sealed class Clock
{
    private double accumulator;
    private float frameDelta;
    private float timeScale = 1f;
    private float fixedDelta = 0.02f;

    /// <summary>Scaled seconds since the engine started, this frame included (double, so long runs keep their precision).</summary>
    public double NowPrecise { get; private set; }

    public float Now => (float)NowPrecise;

    /// <summary>Unscaled seconds since the engine started, summed from the capped frame times.</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Real seconds as reported by the host, uncapped; used for autosave.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled frame time; inside a physics step it is the step length.</summary>
    public float Delta => InPhysicsStep ? fixedDelta : frameDelta;

    public float UnscaledDelta { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? System.Math.Max(0f, value) : 1f;
    }

    /// <summary>The physics step length, in scaled seconds.</summary>
    public float FixedDelta
    {
        get => fixedDelta;
        set => fixedDelta = float.IsFinite(value) && value > 1e-5f ? value : fixedDelta;
    }

    public int MaxStepsPerFrame { get; set; } = 8;

    public float MaxFrameTime { get; set; } = 1f / 3f;

    /// <summary>Frames completed so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps taken so far.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>Frames per second the host paces to; -1 leaves the host's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool InPhysicsStep { get; internal set; }

    /// <summary>
    /// The world stands still: frames pass with no scaled time and no physics steps, while
    /// <see cref="UnscaledDelta"/> and <see cref="UnscaledNow"/> go on for the interface.
    /// Set by the engine at the start of each frame.
    /// </summary>
    public bool Frozen { get; internal set; }

    /// <summary>True between the start and the end of a frame.</summary>
    public bool InFrame { get; private set; }

    /// <summary>The first frame in which something waiting from now on may run again.</summary>
    internal long NextFrame => InFrame ? FrameCount + 1 : FrameCount;

    internal void BeginFrame(float realDelta)
    {
        InFrame = true;
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        RealTime += realDelta;
        UnscaledDelta = System.Math.Min(realDelta, MaxFrameTime);
        UnscaledNow += UnscaledDelta;
        frameDelta = Frozen ? 0f : UnscaledDelta * timeScale;
        NowPrecise += frameDelta;
        accumulator += frameDelta;
    }

    /// <summary>How many physics steps this frame pays for; drops what lies beyond the cap.</summary>
    internal int TakePhysicsSteps()
    {
        var steps = 0;
        // A tiny tolerance keeps 0.02 + 0.02 + ... from falling just short in floating point.
        while (accumulator >= fixedDelta - 1e-7 && steps < MaxStepsPerFrame)
        {
            accumulator -= fixedDelta;
            steps++;
        }
        if (steps == MaxStepsPerFrame && accumulator > fixedDelta) accumulator = 0;
        if (accumulator < 0) accumulator = 0;
        return steps;
    }

    /// <summary>Physics time runs ahead of frame time within a frame; <see cref="NowPrecise"/> moves with the frame.</summary>
    internal void AdvancePhysicsTime() => PhysicsStepCount++;

    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }
}
