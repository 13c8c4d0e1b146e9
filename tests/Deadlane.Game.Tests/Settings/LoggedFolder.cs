using Deadlane.Engine.Diagnostics;

namespace Deadlane.Game.Tests.Settings;

/// <summary>
/// A test's own folder for the files it writes, and the log lines written while it lives (those at the given level
/// and above). Disposing it stops the listening and removes the folder.
/// </summary>
public sealed class LoggedFolder : IDisposable
{
    private readonly Action<LogLevel, string> sink;

    public LoggedFolder(string prefix, LogLevel least = LogLevel.Info)
    {
        Folder = Directory.CreateTempSubdirectory(prefix).FullName;
        sink = (level, message) => { if (level >= least) Lines.Add(message); };
        DebugLog.AddSink(sink);
    }

    public string Folder { get; }

    public List<string> Lines { get; } = new();

    public void Dispose()
    {
        DebugLog.RemoveSink(sink);
        Directory.Delete(Folder, recursive: true);
    }
}
