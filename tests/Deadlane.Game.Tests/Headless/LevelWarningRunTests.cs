using System.Text.Json;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Game.Tests.Headless;

/// <summary>
/// The shipped levels played headless the way a player who only presses START plays them (Enter at the start and
/// at every checkpoint's screen after) log no warning: a warning in a shipped level is a fault of its content or of
/// the code it drives (a parameter the controller lacks, a reference that names nothing), never noise to live with.
/// </summary>
[Collection("Static state")]
public class LevelWarningRunTests
{
    // Enter every 20 s, from the first second: a checkpoint's screen waits for it, so each stop is left within 20 s.
    private static readonly string EnterEveryTwentySeconds = JsonSerializer.Serialize(
        Enumerable.Range(0, 6).Select(i => new { at = 1.0 + 20 * i, key = "Enter" }));

    [Theory]
    [InlineData("Level1", 0)]
    [InlineData("Level2", 0)]
    [InlineData("Level3", 0)]
    [InlineData("Level3", 3)]
    public void A_level_played_with_START_at_each_checkpoint_logs_no_warning(string scene, int seed)
    {
        string script = HeadlessRun.TempFile(EnterEveryTwentySeconds);
        // The program's warnings are the log's warning lines, which it echoes to stderr as "warning: ...".
        var warnings = new List<string>();
        Action<LogLevel, string> sink = (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        bool echo = DebugLog.EchoToStandardError;
        DebugLog.EchoToStandardError = false;
        DebugLog.AddSink(sink);
        try
        {
            var run = HeadlessRun.Run(null, "--scene", scene, "--seconds", "120", "--seed", seed.ToString(), "--input", script);
            Assert.Equal(0, run.ExitCode);
            Assert.True(warnings.Count == 0, $"{scene} logged:\n{string.Join('\n', warnings)}");
            Assert.DoesNotContain("warning", run.Stderr, StringComparison.OrdinalIgnoreCase);

            // The run really played the level: START was taken and a checkpoint of this level was reached.
            using var summary = JsonDocument.Parse(run.Summary);
            Assert.Equal(scene, summary.RootElement.GetProperty("checkpoint").GetProperty("level").GetString());
        }
        finally
        {
            DebugLog.RemoveSink(sink);
            DebugLog.EchoToStandardError = echo;
            File.Delete(script);
        }
    }
}
