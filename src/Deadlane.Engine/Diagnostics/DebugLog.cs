namespace Deadlane.Engine.Diagnostics;

/// <summary>
/// The engine's developer log. Messages go to the registered sinks (stderr by default,
/// the window's <see cref="LogFileSink"/> or a test collector when set) and never to the player's screen.
/// Contract: every call is one line (control characters in it are shown escaped, see <see cref="MessageText"/>); sinks are called in registration order on the caller's thread.
/// </summary>
public static class DebugLog
{
    private static readonly List<Action<LogLevel, string>> sinks = new() { WriteToStandardError };

    /// <summary>When false the default stderr sink stays quiet (tests and benchmarks turn it off).</summary>
    public static bool EchoToStandardError { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);
    public static void RemoveSink(Action<LogLevel, string> sink) => sinks.Remove(sink);

    public static void Log(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // The net under every caller: a value that slipped in unquoted still cannot split the line.
        message = MessageText.OneLine(message);
        for (int i = 0; i < sinks.Count; i++) sinks[i](level, message);
    }

    private static void WriteToStandardError(LogLevel level, string message)
    {
        if (!EchoToStandardError) return;
        Console.Error.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}");
    }
}
