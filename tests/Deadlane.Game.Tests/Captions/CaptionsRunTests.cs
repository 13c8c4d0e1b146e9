using System.Text;
using System.Text.Json;
using Deadlane.Cli;
using Deadlane.Engine.Storage;
using Deadlane.Game.Flow.Settings;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;
using Deadlane.Scripting;

namespace Deadlane.Game.Tests.Captions;

/// <summary>
/// Captions and the program: the option, the recorded start that carries them only when they were on, and a run
/// whose trace is the same with them on as off.
/// </summary>
[Collection("Static state")]
public sealed class CaptionsRunTests
{
    private static string Written(RunStart start)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream)) start.Write(w);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>A run from the game's static state as a new process has it (the money, the grenades, the bools).</summary>
    private static HeadlessRun.Result Fresh(Func<HeadlessRun.Result> run)
    {
        Play.PlayWorld.ResetSharedState();
        Inventory.InventoryWorld.ResetInventoryState();
        return run();
    }

    [Fact]
    public void The_captions_option_is_parsed_and_named_in_the_help()
    {
        Assert.True(CommandLineOptions.Parse(new[] { "--captions" }).Captions);
        Assert.False(CommandLineOptions.Parse(new[] { "--headless" }).Captions);
        Assert.Contains("[--captions]", CommandLineOptions.Usage);
        Assert.Contains("  --captions ", HelpText.Write(HeadlessRun.AssetsFolder));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recorded_start_carries_captions_only_when_they_were_on_and_reads_them_back(bool on)
    {
        var start = RunStart.Capture("Level1", 3, new GameSettings { Game = new GameSettingValues { Captions = on } }, null,
            new InMemoryKeyValueStore(), adsCloseThemselves: false);
        string text = Written(start);
        Assert.Equal(on, text.Contains("\"captions\":true"));
        Assert.Equal(on, text.Contains("captions"));
        var read = RunStart.Parse(JsonDocument.Parse(text).RootElement, "recorded.json");
        Assert.Equal(on, read.Game.Captions);
        Assert.Equal(text, Written(read));
    }

    [Fact]
    public void A_level_run_with_captions_on_has_the_same_trace_as_with_them_off()
    {
        // The unsteered run of Level1 for 40 s: it passes the supply cases, the caged dog (a bark) and the first zombies
        // (groans, and the cries of those it kicks down).
        string script = HeadlessRun.TempFile("""[{"at": 0.5, "press": "StartButton"}]""");
        try
        {
            string[] args = { "--headless", "--scene", "Level1", "--seconds", "40", "--seed", "3", "--input", script };
            var off = Fresh(() => HeadlessRun.Run(new InMemoryKeyValueStore(), args));
            var on = Fresh(() => HeadlessRun.Run(new GameSettings { Game = new GameSettingValues { Captions = true } }, new InMemoryKeyValueStore(), args));
            var forced = Fresh(() => HeadlessRun.Run(new InMemoryKeyValueStore(), args.Append("--captions").ToArray()));
            Assert.True(off.ExitCode == 0 && on.ExitCode == 0 && forced.ExitCode == 0, off.Stderr + on.Stderr + forced.Stderr);
            Assert.Contains("RagDollManager.zombieDie", off.Trace);
            Assert.Contains("UnlockItem.unlockItem", off.Trace);
            Assert.Equal(off.Trace, on.Trace);
            Assert.Equal(off.Trace, forced.Trace);
            Assert.Contains("\"captions\":true", on.Summary);
            Assert.Equal(off.Summary, on.Summary.Replace("\"captions\":true", "\"captions\":false", StringComparison.Ordinal));
            // --captions shows them for the run and leaves the setting as it was.
            Assert.Equal(off.Summary, forced.Summary);
        }
        finally
        {
            File.Delete(script);
        }
    }
}
