using System.Collections.Concurrent;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Tests.Shared;

/// <summary>
/// Holds every warning and error the tests of this assembly make to the form the program promises: one line, and
/// each value it quotes at most <see cref="MessageText.MaxQuoted"/> characters between its quotes. It hears the
/// engine's log (warnings and errors) and every content, usage and script fault thrown, whichever test makes them;
/// <see cref="MessageLinesCheckedAttribute"/> fails the test that ends next with the lines that broke the form.
/// </summary>
public static class MessageLines
{
    private static readonly ConcurrentQueue<string> faults = new();
    private static int watching;

    // The faults whose message is the one line a person reads, by name: the engine's tests do not see the program.
    private static readonly HashSet<string> faultTypes = new(StringComparer.Ordinal)
    {
        "Deadlane.Engine.Scenes.ContentException",
        "Deadlane.Cli.UsageException",
        "Deadlane.Scripting.ScriptException",
    };

    /// <summary>Starts hearing the log and the faults thrown (once per assembly).</summary>
    public static void Watch()
    {
        if (Interlocked.Exchange(ref watching, 1) == 1) return;
        DebugLog.AddSink((level, message) =>
        {
            if (level != LogLevel.Info) Note(message);
        });
        AppDomain.CurrentDomain.FirstChanceException += (_, e) =>
        {
            if (faultTypes.Contains(e.Exception.GetType().FullName ?? "")) Note(e.Exception.Message);
        };
    }

    /// <summary>The lines that broke the form since the last call, taken away.</summary>
    public static List<string> TakeFaults()
    {
        var taken = new List<string>();
        while (faults.TryDequeue(out var line)) taken.Add(line);
        return taken;
    }

    private static void Note(string message)
    {
        if (Problem(message) is { } problem) faults.Enqueue($"{problem}: {MessageText.OneLine(message[..Math.Min(message.Length, 400)])}");
    }

    /// <summary>What is wrong with <paramref name="message"/> as a warning or error line; null when nothing is.</summary>
    public static string? Problem(string message)
    {
        if (MessageText.OneLine(message) != message) return "not one line (a control character or separator is in it raw)";
        for (int i = 0; i < message.Length; i++)
        {
            if (message[i] != '\'' || !Opens(message, i)) continue;
            int close = Closing(message, i);
            if (close < 0) break;
            int shown = close - i - 1;
            if (shown > MessageText.MaxQuoted) return $"a quoted value of {shown} characters, more than {MessageText.MaxQuoted}";
            i = close;
        }
        return null;
    }

    // A quote opens a value where no word runs into it: "the file's name" is prose, "field 'x'" a value.
    private static bool Opens(string text, int at) => at == 0 || !char.IsLetterOrDigit(text[at - 1]) && text[at - 1] != '\\';

    private static int Closing(string text, int open)
    {
        for (int j = open + 1; j < text.Length; j++)
        {
            if (text[j] == '\\') j++;
            else if (text[j] == '\'') return j;
        }
        return -1;
    }
}
