/*
 * Checks SavedDataHooks.Attach against a real store on disk: each test attaches a store and a
 * notice to a GameRuntime, drives the runtime or the store, then looks at the write-ahead log's
 * length or the notice's text. xUnit builds a new instance per test, so each has its own folder.
 * The echo switch is static, so it is turned off in the constructor and put back in Dispose.
 */
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.Storage;

/// <summary>The running game and its saved-data file: the player's notice follows whether progress is saved, and quiet moments checkpoint the log.</summary>
[Collection("Static state")]
public sealed class SavedDataHooksTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting from before it
    /// is switched off.
    /// </summary>
    private readonly bool echoed = DebugLog.EchoToStandardError;

    public SavedDataHooksTests()
    {
        path = folder.File(SqliteKeyValueStore.DefaultFileName);
        DebugLog.EchoToStandardError = false;
    }

    public void Dispose()
    {
        DebugLog.EchoToStandardError = echoed;
        folder.Dispose();
    }

    [Theory]
    [InlineData("scene load")]
    [InlineData("pause")]
    [InlineData("quit")]
    public void A_quiet_moment_moves_the_log_into_the_file(string moment)
    {
        var runtime = new GameRuntime();
        using var store = SqliteKeyValueStore.Open(path);
        SavedDataHooks.Attach(runtime, store, new PlayerNotice());
        store.SetInt("Exp", 3);
        store.SetString("SceneName", "Level2");
        // Without a filled log here, the zero at the end would prove nothing.
        Assert.True(LogLength() > 0);

        switch (moment)
        {
            case "scene load": Assert.True(runtime.Scenes.LoadNow(new Scene("Level2", 2))); break;
            case "pause": runtime.Pause(true); break;
            default: runtime.Quit(); break;
        }

        Assert.Equal(0, LogLength());
    }

    [Fact]
    public void Going_on_after_a_pause_leaves_the_log_as_it_is()
    {
        var runtime = new GameRuntime();
        using var store = SqliteKeyValueStore.Open(path);
        SavedDataHooks.Attach(runtime, store, new PlayerNotice());
        runtime.Pause(true);
        store.SetInt("Exp", 3);
        // Measured after the write made during the pause, so a checkpoint on resuming would show
        // as a changed length.
        long written = LogLength();

        runtime.Pause(false);

        Assert.Equal(written, LogLength());
    }

    [Fact]
    public void The_notice_is_shown_while_writes_are_kept_back_and_gone_once_they_are_written()
    {
        var runtime = new GameRuntime();
        var notice = new PlayerNotice();
        var heard = new List<string?>();
        notice.Changed += heard.Add;
        using var store = SqliteKeyValueStore.Open(path);
        SavedDataHooks.Attach(runtime, store, notice);
        Assert.Null(notice.Text);

        store.SetInt("Exp", 3);
        store.Checkpoint();
        // SQLite does not lower this limit below the pages in use, so 1 freezes the file at its
        // present size; 20,000 characters then cannot fit.
        Cap(store, "1");
        store.SetString("SceneName", new string('s', 20_000));
        store.SetInt("Exp", 4);

        Assert.Equal("Progress is not being saved: the disk is full.", notice.Text);
        Cap(store, "1000000");
        // Lifting the cap tells the store nothing; this next write gets the kept-back ones
        // through.
        store.SetInt("Exp", 5);

        Assert.Null(notice.Text);
        // Two writes were kept back, yet the notice changed just once each way.
        Assert.Equal(new[] { "Progress is not being saved: the disk is full.", null }, heard);
    }

    [Fact]
    public void A_store_that_cannot_save_from_the_start_shows_the_notice_at_once()
    {
        using var owner = SqliteKeyValueStore.Open(path);
        owner.SetInt("Exp", 10);
        using var second = SqliteKeyValueStore.Open(path);
        var notice = new PlayerNotice();

        // The store is already unable to save, so Attach must read its present state, not wait for
        // a change.
        SavedDataHooks.Attach(new GameRuntime(), second, notice);

        Assert.Equal("Progress is not being saved: another copy of the game is using the saved data.", notice.Text);
        Assert.Equal(10, second.GetInt("Exp"));
    }

    private long LogLength() => File.Exists(path + "-wal") ? new FileInfo(path + "-wal").Length : 0;

    /// <summary>
    /// The limit belongs to a connection, not the file, so it is set on the store's own.
    /// </summary>
    private static void Cap(SqliteKeyValueStore store, string pages)
    {
        using var cap = store.ConnectionForTests!.CreateCommand();
        cap.CommandText = $"PRAGMA max_page_count = {pages}";
        cap.ExecuteNonQuery();
    }
}
