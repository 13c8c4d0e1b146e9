namespace Deadlane.Engine.Timing;

/// <summary>
/// The clocks of a run. Scaled time follows <see cref="TimeScale"/>; real time does not.
/// Contract: the runtime advances the clocks once at the start of each frame by the frame's real
/// delta; during fixed steps <see cref="DeltaTime"/> reads the fixed step. Time scale 0 stops scaled
/// time, fixed steps and scaled waits; real time goes on. Headless runs feed a fixed 1/60 s frame as
/// real time, so no wall-clock value ever enters a run.
/// </summary>
public sealed class GameTime
{
    /// <summary>Fixed steps per scaled second.</summary>
    public const int FixedStepsPerSecond = 50;

    /// <summary>At most this many fixed steps catch up in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private float timeScale = 1f;
    private float frameDelta;

    /// <summary>Frames begun since the runtime started (the first frame is 1).</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Scaled seconds since start, at the start of the current frame.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since start, at the start of the current frame.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Scaled delta of the current frame; the fixed step while fixed steps run.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real delta of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime { get; } = 1f / FixedStepsPerSecond;

    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number of at least 0");
            timeScale = value;
        }
    }

    internal double FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        frameDelta = realDelta * timeScale;
        RealTime += realDelta;
        Time += frameDelta;
        FixedAccumulator += frameDelta;
    }
}
