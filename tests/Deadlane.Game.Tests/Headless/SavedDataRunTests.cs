/*
 * Opens one saved-data file twice in the same process and runs the game on the second store, which
 * must still exit 0 and report just once that progress is not saved.
 */
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Storage;

namespace Deadlane.Game.Tests.Headless;

/// <summary>A headless run on saved data it may not write: it plays with the saved progress and says so once, on stderr.</summary>
[Collection("Static state")]
public sealed class SavedDataRunTests
{
    [Fact]
    public void A_run_whose_saved_data_is_held_elsewhere_prints_the_notice_once_and_plays_on()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"deadlane-saved-{Guid.NewGuid():N}");
        bool echoed = DebugLog.EchoToStandardError;
        DebugLog.EchoToStandardError = false;
        try
        {
            string path = Path.Combine(folder, SqliteKeyValueStore.DefaultFileName);
            // The owner has to stay open throughout the run, since its hold on the file is what
            // keeps the second store from saving.
            using var owner = SqliteKeyValueStore.Open(path);
            owner.SetInt("Exp", 10);
            var store = SqliteKeyValueStore.Open(path);

            var run = HeadlessRun.Run(store, "--seconds", "0.5");

            Assert.Equal(0, run.ExitCode);
            const string line = "deadlane: Progress is not being saved: another copy of the game is using the saved data.";
            // TrimEnd removes a carriage return before the exact comparison; other stderr lines
            // are allowed.
            Assert.Equal(1, run.Stderr.Split('\n').Count(l => l.TrimEnd() == line));
        }
        finally
        {
            DebugLog.EchoToStandardError = echoed;
            Directory.Delete(folder, recursive: true);
        }
    }
}
