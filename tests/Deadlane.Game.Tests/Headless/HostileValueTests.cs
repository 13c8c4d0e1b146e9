using System.Text.Json;
using System.Text.RegularExpressions;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Scenes;
using Deadlane.Engine.Storage;
using Deadlane.Hosting;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Headless;

/// <summary>
/// A hostile name or value (a line break, a NUL, a terminal's escape sequence, a quote and a backslash, 100,000
/// characters) through every road a message takes it on: options, a level, the build list, an input script, a
/// recorded run, settings.json, the store. Each gives one line, with the value escaped and cut to the limit.
/// </summary>
[Collection("Static state")]
public sealed class HostileValueTests : IDisposable
{
    private readonly List<string> log = new();
    private readonly Action<LogLevel, string> sink;
    private readonly string folder = Directory.CreateTempSubdirectory("deadlane-hostile-").FullName;

    public HostileValueTests()
    {
        sink = (level, message) => { if (level != LogLevel.Info) log.Add(message); };
        DebugLog.AddSink(sink);
    }

    public void Dispose()
    {
        DebugLog.RemoveSink(sink);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Each value, and what its quoted form must hold (the long one is checked by its cut mark).</summary>
    private static readonly (string Value, string Shown)[] Values =
    {
        ("two\nlines", "two\\nlines"),
        ("nul\0here", "nul\\u0000here"),
        ("\u001b[31mred\u001b[0m\u0007", "\\u001b[31mred\\u001b[0m\\u0007"),
        ("it's a \\ path", "it\\'s a \\\\ path"),
        (new string('x', 100_000), ""),
    };

    public static TheoryData<string, int> Roads()
    {
        var data = new TheoryData<string, int>();
        foreach (string road in new[] { "option", "scene option", "level field", "build list", "input script", "recorded run", "settings key", "settings value", "store" })
            for (int i = 0; i < Values.Length; i++)
            {
                // A path cannot hold a NUL: the system refuses it before a file is touched, and the data folder comes
                // from the environment, which cannot hold one either.
                if (road == "store" && Values[i].Value.Contains('\0')) continue;
                data.Add(road, i);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void A_hostile_value_is_one_line_with_the_value_escaped_and_cut(string road, int value)
    {
        var (hostile, shown) = Values[value];
        // A scene's name is a name of the content, which may hold no control character at all: the fault names the
        // character rather than showing the value.
        if (road == "build list" && hostile.Any(char.IsControl))
            shown = $"holds the control character U+{(int)hostile.First(char.IsControl):X4}";
        var lines = Through(road, hostile);

        string line = Assert.Single(lines);
        Assert.Null(MessageLines.Problem(line));
        Assert.DoesNotContain(line, c => char.IsControl(c));
        if (shown.Length > 0) Assert.Contains(shown, line);
        else
        {
            // Cut with the mark, and the full length said after the quotes.
            var cut = Regex.Match(line, @"x\.\.\.' \((\d+) characters\)");
            Assert.True(cut.Success, line);
            Assert.True(int.Parse(cut.Groups[1].Value) >= 100_000, line);
            Assert.True(line.Length < 1000, $"{line.Length} characters");
        }
    }

    private List<string> Through(string road, string hostile)
    {
        string json = JsonSerializer.Serialize(hostile);
        switch (road)
        {
            case "option": return Stderr(HeadlessRun.Run(null, "--seed", hostile));
            case "scene option": return Stderr(HeadlessRun.Run(null, "--scene", hostile, "--seconds", "0.1"));
            case "level field":
                return Stderr(HeadlessRun.Run(null, "--scene", File($$"""{"name": "Bad", "objects": [{"name": "Box", "components": [{"type": "BoxCollider", {{json}}: 1}]}]}"""), "--seconds", "0.1"));
            case "build list":
                return Fault(() => BuildList.Parse($$"""{"scenes": [{"name": {{json}}, "index": 0, "path": "a.json"}, {"name": {{json}}, "index": 1, "path": "b.json"}]}""", Path.Combine(folder, "build.json")));
            case "input script":
                return Stderr(HeadlessRun.Run(null, "--scene", "Menu", "--seconds", "0.5", "--input", File($$"""[{"at": 0.1, "press": {{json}}}]""")));
            case "recorded run":
                return Stderr(HeadlessRun.Run(null, "--input", File("""{"actions": [], "start": {"settings": {""" + json + """: 1}}}""")));
            case "settings key":
                SettingsFile.Parse("{" + json + ": 1}", Path.Combine(folder, "settings.json"));
                return log;
            case "settings value":
                SettingsFile.Parse($$"""{"ads": {{json}}}""", Path.Combine(folder, "settings.json"));
                return log;
            case "store":
                Store(hostile);
                return log;
            default: throw new ArgumentException(road);
        }
    }

    /// <summary>A store whose file lies in a folder of that name: damaged, when the disk can hold the name, else unreachable.</summary>
    private void Store(string hostile)
    {
        string path = Path.Combine(folder, hostile, "progress.db");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            System.IO.File.WriteAllText(path, "this is no saved-data file, only text long enough to be read as a header of one......");
        }
        catch (Exception e) when (e is IOException or ArgumentException) { }
        using var store = SqliteKeyValueStore.Open(path);
    }

    private string File(string text)
    {
        string path = Path.Combine(folder, $"{Guid.NewGuid():N}.json");
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    private static List<string> Stderr(HeadlessRun.Result run)
    {
        Assert.Equal(2, run.ExitCode);
        return run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
    }

    private static List<string> Fault(Action read) => new() { Assert.Throws<ContentException>(read).Message };
}
