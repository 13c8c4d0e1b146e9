/*
 * Runs LogFileSink against a real temporary folder and an in-memory writer passed as its terminal,
 * then compares what reaches the two. A test gets its sink from LogFileSink.Open, which takes a
 * delegate for the folder, writes lines to it, and reads the results back through Filed and Shown.
 * xUnit builds a new instance of the class for each test case, so the folder and the terminal text
 * start empty and no case sees another's output. The cases cover filing, repeats, the file of the
 * run before, failure to open, the size bound and held terminal lines.
 */
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Tests.Logging;

/// <summary>The window's log: every line in the file as it comes, the terminal only warnings and errors, each once.</summary>
public sealed class LogFileSinkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("deadlane-log-").FullName;
    private readonly StringWriter terminal = new();

    /// <summary>
    /// Runs after the test method has returned, so a sink declared with using has been disposed
    /// before its folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string LogFile => Path.Combine(folder, LogFileSink.FileName);

    private string[] Filed() => File.ReadAllLines(LogFile);

    /// <summary>
    /// Dropping empty entries removes the one after the final newline, so the array's length is the
    /// number of lines shown, and an untouched terminal gives an empty array.
    /// </summary>
    private string[] Shown() => terminal.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    private static void WriteAll(LogFileSink sink, (LogLevel Level, string Message)[] lines)
    {
        foreach (var (level, message) in lines) sink.Write(level, message);
    }

    /// <summary>
    /// Three info lines and five warnings or errors that carry two distinct texts between them. The
    /// last entry repeats an error's text as a warning, which separates matching by text from
    /// matching by level and text.
    /// </summary>
    private static readonly (LogLevel, string)[] Session =
    {
        (LogLevel.Info, "NotArmed!"),
        (LogLevel.Warning, "audio: no audio device could be opened; the game runs silent"),
        (LogLevel.Info, "LoadingAd"),
        (LogLevel.Error, "Zombie (Level1/Zombies/Zombie 3): NullReferenceException in Update"),
        (LogLevel.Info, "LoadingAd"),
        (LogLevel.Error, "Zombie (Level1/Zombies/Zombie 3): NullReferenceException in Update"),
        (LogLevel.Warning, "audio: no audio device could be opened; the game runs silent"),
        (LogLevel.Warning, "Zombie (Level1/Zombies/Zombie 3): NullReferenceException in Update"),
    };

    [Fact]
    public void Every_line_is_filed_as_a_headless_run_prints_it_and_the_terminal_shows_each_warning_or_error_text_once()
    {
        using (var sink = LogFileSink.Open(() => folder, terminal, verbose: false))
        {
            WriteAll(sink, Session);
            Assert.Equal(LogFile, sink.FilePath);
            // Filed as it comes, not when the run ends: a crash keeps what came before it.
            Assert.Equal(Session.Length, Filed().Length);
        }
        // Info lines are expected bare, the others behind their level in lower case: a Warning
        // "audio: ..." becomes "warning: audio: ...".
        var headless = Session.Select(l => l.Item1 == LogLevel.Info ? l.Item2 : $"{l.Item1.ToString().ToLowerInvariant()}: {l.Item2}").ToArray();
        Assert.Equal(headless, Filed());
        // Two lines out of five: the Zombie text has been shown as an error, so its later warning
        // is dropped as well.
        Assert.Equal(new[]
        {
            "warning: audio: no audio device could be opened; the game runs silent",
            "error: Zombie (Level1/Zombies/Zombie 3): NullReferenceException in Update",
        }, Shown());
    }

    [Fact]
    public void Verbose_shows_every_line_on_the_terminal_repeats_included_and_still_files_them()
    {
        using (var sink = LogFileSink.Open(() => folder, terminal, verbose: true)) WriteAll(sink, Session);
        // Both outputs must agree line for line, prefixes included; the count below rules out a
        // match between two lists that are equally short.
        Assert.Equal(Filed(), Shown());
        Assert.Equal(Session.Length, Shown().Length);
    }

    [Fact]
    public void A_run_starts_a_new_file_and_keeps_the_one_before_beside_it()
    {
        // The first sink is disposed before the second opens, so its file is complete when the
        // second run sets it aside with ".1" added to its name.
        using (var first = LogFileSink.Open(() => folder, terminal, verbose: false)) first.Write(LogLevel.Info, "first run");
        using (var second = LogFileSink.Open(() => folder, terminal, verbose: false)) second.Write(LogLevel.Info, "second run");
        Assert.Equal(new[] { "second run" }, Filed());
        Assert.Equal(new[] { "first run" }, File.ReadAllLines(LogFile + ".1"));
        Assert.Empty(Shown());
    }

    /// <summary>
    /// Pairs a label for the failure message with a function that puts the obstacle in the test's
    /// folder and returns the path to use as data folder.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Unopenable => new()
    {
        // The data folder's name is taken by a file.
        { "a file in the folder's place", f => { string p = Path.Combine(f, "data"); File.WriteAllText(p, ""); return p; } },
        // The log's own name is taken by a folder.
        { "a folder in the log's place", f => { Directory.CreateDirectory(Path.Combine(f, LogFileSink.FileName, "x")); return f; } },
    };

    [Theory]
    [MemberData(nameof(Unopenable))]
    public void A_log_file_that_cannot_be_opened_is_one_warning_and_the_sink_goes_on_with_the_terminal(string why, Func<string, string> prepare)
    {
        // The obstacle has to exist before Open is called, because opening is the step under test.
        string data = prepare(folder);
        using var sink = LogFileSink.Open(() => data, terminal, verbose: false);
        WriteAll(sink, Session);
        Assert.Null(sink.FilePath);
        var shown = Shown();
        // One warning about the log itself plus the two distinct texts of Session. The label tells
        // which obstacle was in use when the count is wrong.
        Assert.True(shown.Length == 3, why + ": " + string.Join(" | ", shown));
        // Just the start is compared, since the reason that follows comes from the system and
        // differs between platforms.
        Assert.StartsWith($"warning: log: {Path.Combine(data, LogFileSink.FileName)} cannot be opened", shown[0]);
        Assert.Equal("warning: audio: no audio device could be opened; the game runs silent", shown[1]);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_found_is_one_warning_too()
    {
        // With the delegate throwing there is no folder to name, so the expected warning carries
        // the bare file name and the exception's message.
        using var sink = LogFileSink.Open(() => throw new InvalidOperationException("HOME is not set"), terminal, verbose: false);
        sink.Write(LogLevel.Info, "NotArmed!");
        Assert.Equal(new[] { "warning: log: deadlane.log cannot be opened (HOME is not set); the run goes on without a log file" }, Shown());
    }

    [Fact]
    public void A_file_that_reaches_its_bound_says_so_once_and_keeps_nothing_later()
    {
        using (var sink = LogFileSink.Open(() => folder, terminal, verbose: false, maxFileBytes: 100))
            for (int i = 0; i < 50; i++) sink.Write(LogLevel.Info, $"line {i}");
        var filed = Filed();
        // The allowance above 100 leaves room for the closing note, which goes into the file too.
        Assert.True(new FileInfo(LogFile).Length < 200, $"{new FileInfo(LogFile).Length} bytes");
        Assert.Equal("line 0", filed[0]);
        Assert.Equal(1, filed.Count(l => l.Contains("later lines are not kept")));
        Assert.EndsWith("later lines are not kept", filed[^1]);
        Assert.DoesNotContain("line 49", filed);
    }

    [Fact]
    public void Held_terminal_lines_come_out_in_order_without_the_error_the_caller_reports_itself()
    {
        using var sink = LogFileSink.Open(() => folder, terminal, verbose: false);
        sink.HoldTerminal();
        sink.Write(LogLevel.Warning, "settings: bad value");
        sink.Write(LogLevel.Error, "Level9.json: no such scene");
        sink.Write(LogLevel.Error, "another fault");
        Assert.Empty(Shown());
        // The exception is matched on the message as it was written, without the "error: " prefix
        // that the terminal would show.
        sink.ReleaseTerminal(except: "Level9.json: no such scene");
        Assert.Equal(new[] { "warning: settings: bad value", "error: another fault" }, Shown());
        // Holding and leaving out concern the terminal alone: the file has all three lines, the
        // excepted error among them.
        Assert.Equal(3, Filed().Length);
    }
}
