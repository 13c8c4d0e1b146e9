using System.Text;

namespace Deadlane.Engine.Diagnostics;

/// <summary>
/// The window's log: a <see cref="DebugLog"/> sink that files every line in a log file and shows the terminal only
/// what the player may need to act on. Contract:
/// <list type="bullet">
/// <item>Every line goes to the file in the format headless runs print on stderr (an information line as it is,
/// others after "warning: " or "error: "), flushed as it comes, so a crash loses nothing written before it.</item>
/// <item>The file is new for each run; the one before is kept beside it as <c>NAME.1</c>, so the log of a run
/// that crashed survives the run that follows. After <see cref="MaxFileBytes"/> the file gets one line saying so
/// and no more: a line logged every frame cannot fill the disk.</item>
/// <item>Warnings and errors also go to the terminal, each text once (a fault repeated every frame is one line).
/// With <c>verbose</c> the terminal gets every line, repeats included, as a headless run prints them.</item>
/// <item>A file that cannot be opened is one warning on the terminal; the sink goes on with the terminal alone.</item>
/// <item><see cref="HoldTerminal"/> keeps the terminal's lines back until <see cref="ReleaseTerminal"/>, which
/// can leave out an error that the caller reports in its own words.</item>
/// </list>
/// Lines may come from any thread (raylib logs from its audio thread); they are written one at a time.
/// </summary>
public sealed class LogFileSink : IDisposable
{
    public const string FileName = "deadlane.log";
    public const long MaxFileBytes = 8L * 1024 * 1024;

    private readonly object gate = new();
    private readonly TextWriter terminal;
    private readonly bool verbose;
    private readonly HashSet<string> shown = new(StringComparer.Ordinal);
    private readonly long maxBytes;
    private TextWriter? file;
    private long fileBytes;
    private List<(LogLevel Level, string Message)>? held;

    private LogFileSink(TextWriter? file, TextWriter terminal, bool verbose, long maxBytes)
    {
        this.file = file;
        this.terminal = terminal;
        this.verbose = verbose;
        this.maxBytes = maxBytes;
    }

    /// <summary>The file's path, or null when it could not be opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// Opens <see cref="FileName"/> in the folder <paramref name="folder"/> names (created when missing) for this run,
    /// moving the last run's file aside first; when that fails (the folder cannot be found either), one warning goes
    /// to <paramref name="terminal"/>.
    /// </summary>
    public static LogFileSink Open(Func<string> folder, TextWriter terminal, bool verbose, long maxFileBytes = MaxFileBytes)
    {
        string path = FileName;
        try
        {
            string where = folder();
            path = Path.Combine(where, FileName);
            Directory.CreateDirectory(where);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
            return new LogFileSink(writer, terminal, verbose, maxFileBytes) { FilePath = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            var sink = new LogFileSink(null, terminal, verbose, maxFileBytes);
            sink.Write(LogLevel.Warning, $"log: {path} cannot be opened ({e.Message}); the run goes on without a log file");
            return sink;
        }
    }

    /// <summary>The sink to hand to <see cref="DebugLog.AddSink"/>.</summary>
    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            FileLine(level, message);
            if (!verbose && (level == LogLevel.Info || !shown.Add(message))) return;
            if (held is not null) held.Add((level, message));
            else WriteLine(terminal, level, message);
        }
    }

    /// <summary>Keeps the terminal's lines back (the file still gets each as it comes) until <see cref="ReleaseTerminal"/>.</summary>
    public void HoldTerminal()
    {
        lock (gate) held ??= new();
    }

    /// <summary>Shows the lines held back, in order, except an error whose text is <paramref name="except"/>.</summary>
    public void ReleaseTerminal(string? except = null)
    {
        lock (gate)
        {
            var lines = held;
            held = null;
            if (lines is null) return;
            foreach (var (level, message) in lines)
                if (!(except is not null && level == LogLevel.Error && message == except)) WriteLine(terminal, level, message);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            ReleaseTerminal();
            file?.Dispose();
            file = null;
        }
    }

    private void FileLine(LogLevel level, string message)
    {
        var writer = file;
        if (writer is null) return;
        try
        {
            long bytes = Encoding.UTF8.GetByteCount(message) + 10;
            if (fileBytes + bytes > maxBytes)
            {
                writer.WriteLine($"log: the file reached {maxBytes} bytes; later lines are not kept");
                writer.Dispose();
                file = null;
                return;
            }
            fileBytes += bytes;
            WriteLine(writer, level, message);
        }
        catch (IOException e)
        {
            // A full disk: say so where it can be seen, once, and stop filing.
            file = null;
            try { writer.Dispose(); }
            catch (IOException) { }
            WriteLine(terminal, LogLevel.Warning, $"log: {FilePath} cannot be written ({e.Message}); later lines are not kept");
        }
    }

    // The headless format, written in parts so that a frame's line allocates nothing more.
    private static void WriteLine(TextWriter writer, LogLevel level, string message)
    {
        if (level == LogLevel.Warning) writer.Write("warning: ");
        else if (level == LogLevel.Error) writer.Write("error: ");
        writer.WriteLine(message);
    }
}
