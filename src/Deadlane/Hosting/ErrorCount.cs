using Deadlane.Engine.Diagnostics;

namespace Deadlane.Hosting;

/// <summary>Counts the error lines the game logs while attached, for the run's summary and <c>--fail-on-errors</c>.</summary>
public sealed class ErrorCount
{
    private readonly Action<LogLevel, string> sink;
    private bool attached;

    public ErrorCount() => sink = (level, _) => { if (level == LogLevel.Error) Count++; };

    public int Count { get; private set; }

    public void Attach()
    {
        if (attached) return;
        DebugLog.AddSink(sink);
        attached = true;
    }

    public void Detach()
    {
        if (!attached) return;
        DebugLog.RemoveSink(sink);
        attached = false;
    }
}
