/*
 * Puts the key-value store on a small disk mounted by each test, then fills, frees or
 * write-protects that disk while the store is in use. The constructor hooks a sink into the static
 * DebugLog, so a test can count its warnings over every store it opens, and Dispose unhooks it.
 * The tests first ask the live store, which answers from memory, and then look at the disk itself,
 * by a second open or by comparing bytes. That second look comes only after the first store is
 * disposed, so it sees what was really kept.
 */
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Storage;

namespace Deadlane.Engine.Tests.Storage;

/// <summary>
/// The store on a real small disk: one that fills up (writes go on in memory, and reach the file once space is
/// back) and one that turns read-only (the saved progress is played with, and the game says once that new
/// progress is not kept).
/// </summary>
[Collection("Static state")]
public sealed class SqliteKeyValueStoreDiskTests : IDisposable
{
    private readonly List<string> warnings = new();
    /// <summary>
    /// Held in a field so that AddSink and RemoveSink get the same delegate instance.
    /// </summary>
    private readonly Action<LogLevel, string> sink;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting from before
    /// the test and Dispose can put it back.
    /// </summary>
    private readonly bool echoed = DebugLog.EchoToStandardError;

    public SqliteKeyValueStoreDiskTests()
    {
        sink = (level, message) =>
        {
            // Info lines are left out, so the counts below are of warnings and worse; news of a
            // recovery does not disturb them.
            if (level != LogLevel.Info) warnings.Add(message);
        };
        DebugLog.AddSink(sink);
        DebugLog.EchoToStandardError = false;
    }

    public void Dispose()
    {
        DebugLog.RemoveSink(sink);
        DebugLog.EchoToStandardError = echoed;
    }

    [SmallDiskFact]
    public void On_a_full_disk_writes_go_on_and_every_one_is_written_once_space_is_freed()
    {
        using var disk = SmallDisk.Mount(1024);
        string path = disk.File(SqliteKeyValueStore.DefaultFileName);
        // 65,536 characters, far more than could slip into space left over on a filled disk.
        string level = new('L', 64 * 1024);
        var heard = new List<bool>();

        using (var store = SqliteKeyValueStore.Open(path))
        {
            // Recording IsSaving inside the handler shows both how often the event fires and which
            // way the state went.
            store.SavingChanged += () => heard.Add(store.IsSaving);
            store.SetInt("Exp", 1);
            store.SetString("SceneName", "Level1");
            // Exp = 1 and the scene are in the file before the disk fills, so the later delete has
            // to remove a row that is really there.
            Assert.True(store.Checkpoint());
            Assert.True(disk.Fill() > 0);

            // Each of these returns as if stored; none of them fits on the disk.
            store.SetString("Notes", level);
            store.SetInt("Exp", 2);
            store.Write(b =>
            {
                b.SetFloat("X", 1.5f);
                b.SetFloat("Y", 2.5f);
                b.SetFloat("Z", 3.5f);
            });
            store.DeleteKey("SceneName");
            Assert.False(store.Checkpoint());

            Assert.False(store.IsSaving);
            Assert.Equal("the disk is full", store.SaveProblem);
            // Four failed writes and a failed checkpoint raise one event, because only a change of
            // IsSaving is announced.
            Assert.Equal(new[] { false }, heard);
            string line = Assert.Single(warnings);
            Assert.Contains(path, line);
            Assert.Equal((2, 1.5f, level), (store.GetInt("Exp"), store.GetFloat("X"), store.GetString("Notes")));

            disk.Free();
            // This write carries the held-back ones to the file along with its own key, so
            // IsSaving is true as soon as it returns.
            store.SetInt("UnlockKnife", 1);

            Assert.True(store.IsSaving);
            Assert.Equal(new[] { false, true }, heard);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.True(reopened.IsSaving);
        Assert.Equal(2, reopened.GetInt("Exp"));
        Assert.Equal(level, reopened.GetString("Notes"));
        Assert.Equal((1.5f, 2.5f, 3.5f), (reopened.GetFloat("X"), reopened.GetFloat("Y"), reopened.GetFloat("Z")));
        Assert.False(reopened.HasKey("SceneName"));
        Assert.Equal(1, reopened.GetInt("UnlockKnife"));
        Assert.Single(warnings);
    }

    [SmallDiskFact]
    public void A_first_start_on_a_full_disk_keeps_its_progress_and_makes_the_file_once_there_is_room()
    {
        using var disk = SmallDisk.Mount(1024);
        string path = disk.File(SqliteKeyValueStore.DefaultFileName);
        Assert.True(disk.Fill() > 0);

        // A run that ends before room comes back loses what it played, and says so; it leaves nothing to read in.
        using (var first = SqliteKeyValueStore.Open(path))
        {
            first.SetInt("Exp", 1);
            Assert.False(first.IsSaving);
        }
        // One warning comes from the open and a second by the end of the disposal, which gives up
        // the unsaved Exp.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("lost with this run", warnings[1]);
        // Cleared so that the single-warning checks below count from the second open.
        warnings.Clear();

        var heard = new List<bool>();
        using (var store = SqliteKeyValueStore.Open(path))
        {
            // Subscribed after Open has already found the disk full, so that first state is not
            // heard and the list stays empty until saving starts.
            store.SavingChanged += () => heard.Add(store.IsSaving);
            // Unlike a store whose disk fills up later, this one has no file at all yet; the flag
            // turns true below once the file is made.
            Assert.False(store.IsPersistent);
            Assert.False(store.IsSaving);
            Assert.Equal("the disk is full", store.SaveProblem);
            Assert.Equal("Progress is not being saved: the disk is full.", SavedDataHooks.NoticeFor(store));
            string line = Assert.Single(warnings);
            Assert.Contains(path, line);
            Assert.Contains("could not be created", line);
            // There was no file, so the warning must not claim that earlier progress was read in.
            Assert.DoesNotContain("read from it", line);

            store.SetInt("Exp", 3);
            store.Write(b =>
            {
                b.SetFloat("X", 1.5f);
                b.SetFloat("Y", 2.5f);
                b.SetFloat("Z", 3.5f);
            });
            store.SetString("SceneName", "Level2");
            // Set and deleted while nothing can be written: the key must not turn up in the file
            // when the rest is written out.
            store.SetString("Gone", "soon");
            store.DeleteKey("Gone");
            Assert.False(store.Checkpoint());
            Assert.False(store.IsSaving);
            Assert.Empty(heard);
            Assert.Single(warnings);

            disk.Free();
            store.SetInt("UnlockKnife", 1);

            Assert.True(store.IsPersistent);
            Assert.True(store.IsSaving);
            Assert.Null(store.SaveProblem);
            Assert.Equal(new[] { true }, heard);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.True(reopened.IsSaving);
        Assert.Equal((3, 1.5f, 2.5f, 3.5f), (reopened.GetInt("Exp"), reopened.GetFloat("X"), reopened.GetFloat("Y"), reopened.GetFloat("Z")));
        Assert.Equal(("Level2", 1), (reopened.GetString("SceneName"), reopened.GetInt("UnlockKnife")));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Single(warnings);
    }

    [SmallDiskFact]
    public void A_full_disk_at_the_end_of_the_run_loses_only_what_never_fit_with_one_more_warning()
    {
        using var disk = SmallDisk.Mount(1024);
        string path = disk.File(SqliteKeyValueStore.DefaultFileName);
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("Exp", 1);
            store.Checkpoint();
            disk.Fill();
            store.SetString("Notes", new string('n', 64 * 1024));
            store.SetInt("Exp", 2);
        }
        // The first failed write gives one warning; closing with writes still held back gives the
        // other.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("lost", warnings[1]);
        disk.Free();

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.True(reopened.IsSaving);
        // The checkpointed 1 is what survives. The 2 was set after the long text had failed and
        // never reached the disk.
        Assert.Equal(1, reopened.GetInt("Exp"));
        Assert.False(reopened.HasKey("Notes"));
        Assert.Equal(2, warnings.Count);
    }

    [SmallDiskFact]
    public void A_read_only_file_is_played_with_its_progress_and_left_as_it_is()
    {
        using var disk = SmallDisk.Mount(1024);
        string path = disk.File(SqliteKeyValueStore.DefaultFileName);
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("Exp", 12);
            store.SetString("SceneName", "Level3");
            store.Write(b => { b.SetFloat("X", 4f); b.SetFloat("Y", 5f); });
        }
        // Read after the store is disposed, so these bytes are the finished file and can be
        // compared after the read-only run.
        byte[] saved = File.ReadAllBytes(path);
        // The store file and the count of saves beside it; the read-only run adds nothing to them.
        string[] files = Directory.GetFiles(disk.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        // A clean close leaves no write-ahead log behind, so a log found later would come from the
        // read-only run.
        Assert.Equal(new[] { SqliteKeyValueStore.DefaultFileName, SqliteKeyValueStore.DefaultFileName + "-commits" }, files);
        disk.MakeReadOnly(true);

        using (var store = SqliteKeyValueStore.Open(path))
        {
            Assert.False(store.IsPersistent);
            Assert.False(store.IsSaving);
            Assert.Equal("the saved-data file is read-only", store.SaveProblem);
            Assert.Equal((12, "Level3", 4f, 5f), (store.GetInt("Exp"), store.GetString("SceneName"), store.GetFloat("X"), store.GetFloat("Y")));
            string line = Assert.Single(warnings);
            Assert.Contains(path, line);
            Assert.Contains("new progress of this run will not be kept", line);

            store.SetInt("Exp", 13);
            store.DeleteKey("SceneName");
            Assert.False(store.Checkpoint());
            // The change is visible to this run although the checkpoint has just reported that it
            // was not stored.
            Assert.Equal(13, store.GetInt("Exp"));
            Assert.Single(warnings);
        }

        disk.MakeReadOnly(false);
        // Equal bytes and equal file names together show that the open, the two changes and the
        // checkpoint left no trace on the disk.
        Assert.Equal(saved, File.ReadAllBytes(path));
        Assert.Equal(files, Directory.GetFiles(disk.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
