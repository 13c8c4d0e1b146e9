/*
 * Checks how the settings loader treats a key written twice, and how leftover temporary files of a
 * save are cleared. The first tests call SettingsFile.Load on a written file; the later ones give
 * files an age by setting their write time, then clear them through SettingsFile.LoadDefault or
 * directly through AtomicFile.RemoveStale. The constructor starts collecting log lines and Dispose
 * stops it before deleting the folder.
 */
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Storage;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Settings;

/// <summary>
/// settings.json as content files are: a key written twice refuses the file with one line; and what a save killed
/// half-way left behind (its temporary file) goes at the next start, unless a running copy may still be writing it.
/// </summary>
[Collection("Static state")]
public sealed class SettingsFileUpkeepTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("deadlane-settings-upkeep-").FullName;
    private readonly List<string> log = new();
    /// <summary>
    /// Kept in a field so that Dispose can remove the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public SettingsFileUpkeepTests()
    {
        // Info lines are dropped, so the counts below see only the other levels.
        sink = (level, message) => { if (level != LogLevel.Info) log.Add(message); };
        DebugLog.AddSink(sink);
    }

    public void Dispose()
    {
        DebugLog.RemoveSink(sink);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Hides System.IO.Path inside this class, hence the full name in its body. It creates nothing
    /// on disk.
    /// </summary>
    private string Path(string name) => System.IO.Path.Combine(folder, name);

    /// <summary>
    /// The position is that of the second key's opening quote, counted from 1: in the first row it
    /// is the 17th character. Nested objects are checked too. In the last row the key holds a real
    /// line break, shown escaped so that the message stays on one line.
    /// </summary>
    [Theory]
    [InlineData("""{"volume": 0.5, "volume": 0.7}""", "has the key 'volume' twice in one object at line 1, column 17")]
    [InlineData("{\"adFree\": true,\n  // the same again\n  \"adFree\": false}", "has the key 'adFree' twice in one object at line 3, column 3")]
    [InlineData("""{"bindings": {"6216f774-37c5-4a1f-88e8-e28658b3cf34": "<Keyboard>/l", "6216f774-37c5-4a1f-88e8-e28658b3cf34": "<Keyboard>/k"}}""", "has the key '6216f774-37c5-4a1f-88e8-e28658b3cf34' twice")]
    [InlineData("{\"line\\nbreak\": 1, \"line\\nbreak\": 2}", "has the key 'line\\nbreak' twice")]
    public void A_key_written_twice_refuses_the_file_with_one_line_and_every_default(string text, string expected)
    {
        string file = Path("settings.json");
        File.WriteAllText(file, text);

        var settings = SettingsFile.Load(file);

        // Neither of the two values is used; the field goes back to its default with the rest.
        Assert.Equal(new GameSettings { File = file }, settings);
        string line = Assert.Single(log);
        Assert.StartsWith($"Settings: '{file}' has the key", line);
        Assert.Contains(expected, line);
        Assert.EndsWith("; using the default settings.", line);
    }

    [Fact]
    public void Keys_that_differ_only_in_case_are_two_keys_not_one_twice()
    {
        string file = Path("settings.json");
        File.WriteAllText(file, """{"volume": 0.5, "Volume": 0.7}""");

        var settings = SettingsFile.Load(file);

        // Names are matched by exact case, so the later 0.7 does not replace 0.5.
        Assert.Equal(0.5f, settings.Player.Volume);
        Assert.Contains("'Volume' is not a setting", Assert.Single(log));
    }

    [Fact]
    public void A_start_removes_the_save_files_left_behind_and_keeps_a_fresh_one_and_everything_else()
    {
        // Must stay older than the age at which LoadDefault clears a leftover.
        var old = DateTime.UtcNow - TimeSpan.FromMinutes(5);
        // Only the start and the ending of the name count; the part between may be as short as
        // "x".
        string[] stale = { Path(".settings.json.0123456789abcdef0123456789abcdef.tmp"), Path(".settings.json.x.tmp") };
        string fresh = Path(".settings.json.fedcba9876543210fedcba9876543210.tmp");
        // Not a leftover of the settings' save: another file's, another ending, the settings themselves.
        string[] others = { Path(".progress.db.0123.tmp"), Path(".settings.json.0123.txt"), Path("settings.json.tmp"), Path("settings.json") };
        // The time is set after writing, since writing would renew it. The others are made just as
        // old, so only their names can save them.
        foreach (string f in stale.Concat(others)) { File.WriteAllText(f, "{}"); File.SetLastWriteTimeUtc(f, old); }
        File.WriteAllText(fresh, "{}");

        string? data = Environment.GetEnvironmentVariable("DEADLANE_DATA_DIR");
        Environment.SetEnvironmentVariable("DEADLANE_DATA_DIR", folder);
        try { SettingsFile.LoadDefault(); }
        finally { Environment.SetEnvironmentVariable("DEADLANE_DATA_DIR", data); }

        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.True(File.Exists(fresh));
        Assert.All(others, f => Assert.True(File.Exists(f), f));
        Assert.Empty(log);
    }

    [Fact]
    public void The_age_of_a_leftover_is_what_decides()
    {
        string target = Path("settings.json");
        string young = Path(".settings.json.a.tmp"), old = Path(".settings.json.b.tmp");
        File.WriteAllText(young, "");
        File.WriteAllText(old, "");
        // Twenty seconds on either side of the limit leave room for a slow run.
        File.SetLastWriteTimeUtc(young, DateTime.UtcNow - AtomicFile.StaleAfter + TimeSpan.FromSeconds(20));
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow - AtomicFile.StaleAfter - TimeSpan.FromSeconds(20));

        // The result is the number of files removed; settings.json itself need not exist.
        Assert.Equal(1, AtomicFile.RemoveStale(target, AtomicFile.StaleAfter));

        Assert.True(File.Exists(young));
        Assert.False(File.Exists(old));
        // A missing folder counts as nothing to remove and does not throw.
        Assert.Equal(0, AtomicFile.RemoveStale(Path("missing-folder/settings.json"), AtomicFile.StaleAfter));
    }
}
