using System.Diagnostics;

namespace Deadlane.Engine.Core;

/// <summary>
/// The time the frame spends in each of its stages, summed over the frames since the profile was attached to a
/// runtime (<see cref="GameRuntime.Profile"/>). It only reads the machine's clock, so a profiled run gives the same
/// trace as one without; recording a frame allocates nothing.
/// </summary>
public sealed class FrameProfile
{
    private readonly long[] ticks;

    public FrameProfile(IReadOnlyList<FrameStage> stages)
    {
        Stages = stages;
        ticks = new long[stages.Count];
    }

    /// <summary>The stages measured, in frame order.</summary>
    public IReadOnlyList<FrameStage> Stages { get; }

    /// <summary>How many frames were measured.</summary>
    public long Frames { get; private set; }

    internal void Add(int stage, long elapsedTicks) => ticks[stage] += elapsedTicks;

    internal void EndFrame() => Frames++;

    /// <summary>The mean time of stage <paramref name="stage"/> (its index in <see cref="Stages"/>) per frame, in milliseconds.</summary>
    public double MeanMilliseconds(int stage) =>
        Frames == 0 ? 0 : ticks[stage] * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>The mean time of a whole frame, in milliseconds.</summary>
    public double MeanFrameMilliseconds()
    {
        double sum = 0;
        for (int i = 0; i < ticks.Length; i++) sum += MeanMilliseconds(i);
        return sum;
    }

    /// <summary>One line per stage ("Input  0.012 ms"), then the whole frame, for a report.</summary>
    public string Format()
    {
        var b = new System.Text.StringBuilder();
        b.Append(System.FormattableString.Invariant($"frame profile: mean per frame over {Frames} frames")).Append('\n');
        for (int i = 0; i < Stages.Count; i++)
            b.Append(System.FormattableString.Invariant($"  {Stages[i].Name,-12}{MeanMilliseconds(i),9:0.000} ms")).Append('\n');
        b.Append(System.FormattableString.Invariant($"  {"Frame",-12}{MeanFrameMilliseconds(),9:0.000} ms"));
        return b.ToString();
    }
}
