using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Deadlane.Reporting;

/// <summary>
/// <c>--startup-report</c>: how long the start took, as one line on stderr once the first frame is done (headless:
/// stepped; window: drawn and presented). Each mark is the time since the process started, read from the
/// operating system's start time of the process (on Linux to its clock tick, 10 ms), and the time since
/// <see cref="Begin"/>, read from one stopwatch; the program marks the steps of its start in order (host built,
/// first scene loaded, first frame). Off, a mark is one test of a null field. It reads clocks only: a run with it
/// plays and traces as one without it.
/// </summary>
public static class StartupReport
{
    private static Stopwatch? clock;
    private static double beforeBegin;
    private static readonly List<(string What, double At, long Jitted, double JitMs)> marks = new();

    public static bool On => clock is not null;

    /// <summary>Starts the report's clock (the first thing the launcher does when the option is given).</summary>
    public static void Begin()
    {
        clock = Stopwatch.StartNew();
        marks.Clear();
        using var self = Process.GetCurrentProcess();
        beforeBegin = Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
    }

    /// <summary>Notes that <paramref name="what"/> is done now.</summary>
    public static void Mark(string what)
    {
        if (clock is { } c) marks.Add((what, c.Elapsed.TotalMilliseconds, System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds));
    }

    /// <summary>
    /// The line: <c>startup: main 30 ms, host 95 ms (+65, jit 120 in 8), scene Level1 160 ms (+65, jit 119 in 9), ...</c>,
    /// every time from the process's start; in brackets the step's own length and the methods the runtime compiled
    /// during it (on any thread) and how long that took. Null when the report is off.
    /// </summary>
    public static string? Format()
    {
        if (clock is null) return null;
        var line = new StringBuilder("startup: main ");
        line.Append(Ms(beforeBegin)).Append(" ms");
        double last = 0;
        long lastJitted = 0;
        double lastJitMs = 0;
        foreach (var (what, at, jitted, jitMs) in marks)
        {
            line.Append(", ").Append(what).Append(' ').Append(Ms(beforeBegin + at)).Append(" ms (+").Append(Ms(at - last))
                .Append(", jit ").Append(jitted - lastJitted).Append(" in ").Append(Ms(jitMs - lastJitMs)).Append(')');
            last = at;
            lastJitted = jitted;
            lastJitMs = jitMs;
        }
        return line.ToString();
    }

    /// <summary>Writes <see cref="Format"/> to <paramref name="stderr"/> and ends the report (a second call writes nothing).</summary>
    public static void WriteOnce(TextWriter stderr)
    {
        if (Format() is not { } line) return;
        stderr.WriteLine(line);
        clock = null;
    }

    private static string Ms(double ms) => ms.ToString("0", CultureInfo.InvariantCulture);
}
