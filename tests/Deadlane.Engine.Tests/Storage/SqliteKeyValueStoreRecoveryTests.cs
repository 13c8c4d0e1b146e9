/*
 * Opens the store on files that are damaged, foreign, locked, out of reach or unable to grow, and
 * checks what it answers, what it leaves on disk and that it warns once. Damaged files are built
 * by MakeDamagedFile before the store opens them. A full disk is imitated by CapTheFile on the
 * live store's own connection, and CrashImage opens a copy of the files to show what would survive
 * at that moment. The log list is shared by every store a test opens, helpers included, so a
 * single entry at the end also means that the later opens were quiet.
 */
using System.Text.RegularExpressions;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Deadlane.Engine.Tests.Storage;

/// <summary>
/// A bad, locked or unreachable store file never stops the game: it is moved aside or replaced by memory,
/// with one warning that names the files.
/// </summary>
[Collection("Static state")]
public sealed class SqliteKeyValueStoreRecoveryTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;
    private readonly List<string> log = new();
    private readonly Action<LogLevel, string> sink;

    public SqliteKeyValueStoreRecoveryTests()
    {
        path = folder.File(SqliteKeyValueStore.DefaultFileName);
        // Warnings only: "written again" after a full disk is news for the developer log, not a second warning.
        sink = (level, message) =>
        {
            if (level != LogLevel.Info) log.Add(message);
        };
        DebugLog.AddSink(sink);
    }

    public void Dispose()
    {
        // DebugLog is static and outlives the test, so a sink left in place would go on collecting
        // messages from other tests.
        DebugLog.RemoveSink(sink);
        folder.Dispose();
    }

    [Theory]
    [InlineData("garbage bytes")]
    [InlineData("empty file of another program")]
    [InlineData("database of another program")]
    [InlineData("other tables under this store's header")]
    [InlineData("other layout version")]
    [InlineData("damaged page")]
    [InlineData("kind and value disagree")]
    public void A_corrupt_file_is_moved_aside_and_a_new_store_starts_empty(string damage)
    {
        MakeDamagedFile(path, damage);
        // Taken before Open touches the file, to prove that the moved file is the old one byte for
        // byte.
        byte[] original = File.ReadAllBytes(path);

        string movedTo;
        using (var store = SqliteKeyValueStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            movedTo = Assert.IsType<string>(store.SetAsidePath);
            // Eight digits of date and six of time, with no number after them, since nothing else
            // has taken the name.
            Assert.Matches("^" + Regex.Escape(path) + @"\.corrupt-\d{8}-\d{6}$", movedTo);
            Assert.Equal(original, File.ReadAllBytes(movedTo));

            string line = Assert.Single(log);
            // The closing quote matters: the moved file's name starts with the same path, so
            // without the quote that name alone would satisfy the check.
            Assert.Contains(path + "'", line);
            Assert.Contains(movedTo, line);

            // Exp is a key of the damaged good stores and name is a value in the foreign table;
            // neither may leak into the new store.
            Assert.False(store.HasKey("Exp"));
            Assert.False(store.HasKey("name"));
            store.SetInt("Exp", 7);
            store.SetString("SceneName", "Level1");
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.True(reopened.IsPersistent);
        // The replacement is a sound store, so the second open has nothing to move.
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(7, reopened.GetInt("Exp"));
        Assert.Equal("Level1", reopened.GetString("SceneName"));
        Assert.Single(log);
        Assert.Equal(original, File.ReadAllBytes(movedTo));
    }

    [Fact]
    public void The_dated_name_never_overwrites_an_earlier_one_or_its_journal()
    {
        // A fixed clock makes the dated name predictable, so the test can occupy it beforehand.
        var clock = () => new DateTime(2026, 12, 23, 4, 15, 0, DateTimeKind.Utc);
        string stem = path + ".corrupt-20261223-041500";
        File.WriteAllText(stem, "moved aside earlier");
        // Only the journal of the -2 name exists. SQLite pairs a database with the -wal file of
        // the same name, so a file moved to -2 would pick up a log that is not its own.
        File.WriteAllText(stem + "-2-wal", "journal of another earlier one");
        MakeDamagedFile(path, "garbage bytes");

        using var store = SqliteKeyValueStore.Open(path, clock);

        // The plain name is taken and -2 is ruled out by its journal, which makes -3 the first
        // free one.
        Assert.Equal(stem + "-3", store.SetAsidePath);
        Assert.Equal("moved aside earlier", File.ReadAllText(stem));
        Assert.Equal("journal of another earlier one", File.ReadAllText(stem + "-2-wal"));
        Assert.False(File.Exists(stem + "-2"));
        Assert.Contains(stem + "-3", Assert.Single(log));
    }

    [Fact]
    public void Journal_files_left_beside_a_corrupt_file_move_with_it()
    {
        // SQLite clears away a journal it can read past; the shared-memory index of another program's
        // connection is one it never touches in exclusive mode.
        MakeDamagedFile(path, "garbage bytes");
        byte[] sharedMemory = Garbage(300);
        File.WriteAllBytes(path + "-shm", sharedMemory);

        using (var store = SqliteKeyValueStore.Open(path))
        {
            string movedTo = Assert.IsType<string>(store.SetAsidePath);
            // The side file keeps its suffix and follows the new name, so the moved set stays
            // together.
            Assert.Equal(sharedMemory, File.ReadAllBytes(movedTo + "-shm"));
            Assert.False(File.Exists(path + "-shm"));
            store.SetInt("Exp", 4);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(4, reopened.GetInt("Exp"));
        Assert.Single(log);
    }

    [Fact]
    public void A_file_held_by_another_store_is_read_in_but_not_written_and_left_alone()
    {
        using (var owner = SqliteKeyValueStore.Open(path))
        {
            owner.SetInt("Exp", 10);
            owner.SetString("SceneName", "Level3");

            // Opened while the owner still holds the file, and disposed before the owner at the
            // end of the block.
            using var second = SqliteKeyValueStore.Open(path);

            Assert.False(second.IsPersistent);
            Assert.False(second.IsSaving);
            // A locked file is not a corrupt one: moving it would pull it away from the store that
            // is using it.
            Assert.Null(second.SetAsidePath);
            Assert.Equal("another copy of the game is using the saved data", second.SaveProblem);
            string line = Assert.Single(log);
            Assert.Contains(path, line);
            Assert.Contains("will not be kept", line);
            // The progress saved so far is what the second copy plays with.
            Assert.Equal((10, "Level3"), (second.GetInt("Exp"), second.GetString("SceneName")));

            second.SetInt("Exp", 99);
            second.SetString("SceneName", "Level2");
            Assert.Equal(99, second.GetInt("Exp"));
            // The owner can still write after the second store has been opened and changed.
            owner.SetInt("UnlockKnife", 1);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        // 10 and not 99: the second store's changes stayed in its own memory.
        Assert.Equal(10, reopened.GetInt("Exp"));
        Assert.Equal(1, reopened.GetInt("UnlockKnife"));
        Assert.Equal("Level3", reopened.GetString("SceneName"));
        Assert.Single(log);
    }

    [Fact]
    public void An_unreachable_place_gives_an_in_memory_store()
    {
        // A plain file stands where a folder would have to be, so no store file can be created
        // below it.
        string notAFolder = folder.File("plain-file");
        File.WriteAllText(notAFolder, "in the way");
        string unreachable = Path.Combine(notAFolder, SqliteKeyValueStore.DefaultFileName);

        using var store = SqliteKeyValueStore.Open(unreachable);

        Assert.False(store.IsPersistent);
        Assert.False(store.IsSaving);
        string line = Assert.Single(log);
        Assert.Contains(unreachable, line);
        Assert.Contains("in-memory", line);
        store.SetFloat("X", 4f);
        Assert.Equal(4f, store.GetFloat("X"));
        Assert.Equal("in the way", File.ReadAllText(notAFolder));
    }

    /// <summary>How a failing disk is made here: the file may not grow past the pages it has, as a full disk would have it.</summary>
    private static void CapTheFile(SqliteKeyValueStore store, bool capped)
    {
        // The limit belongs to a connection and is not saved in the file, so it has to be set on
        // the store's own one. That also means the store must have a connection, hence a file.
        using var cap = store.ConnectionForTests!.CreateCommand();
        cap.CommandText = capped ? "PRAGMA max_page_count = 1" /* never below the current size */ : "PRAGMA max_page_count = 1000000";
        cap.ExecuteNonQuery();
    }

    [Theory]
    [InlineData("one key")]
    [InlineData("a batch")]
    public void Writes_that_fail_are_kept_in_memory_and_written_all_at_once_when_the_disk_takes_them_again(string how)
    {
        // At 4096 bytes a page this text needs about five pages, so it cannot fit into room left
        // in the existing ones.
        string bigText = new('s', 20_000);
        var changes = new List<bool>();
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SavingChanged += () => changes.Add(store.IsSaving);
            store.SetInt("Exp", 3);
            store.SetFloat("X", 1f);
            store.SetString("Gone", "soon");
            // Exp = 3, X = 1 and Gone are now in the main file; this is the last good state that
            // the first crash image must show.
            store.Checkpoint();
            CapTheFile(store, capped: true);

            if (how == "one key") store.SetString("SceneName", bigText);
            else
                // The first two rows fit where the old ones were; the long text needs a page the file may not grow.
                store.Write(b =>
                {
                    b.SetInt("Exp", 4);
                    b.SetFloat("X", 2f);
                    b.SetString("SceneName", bigText);
                });

            // The store still has its file, so it stays persistent; only IsSaving tells that
            // writes are being held back.
            Assert.True(store.IsPersistent);
            Assert.False(store.IsSaving);
            Assert.Equal("the disk is full", store.SaveProblem);
            Assert.Equal(new[] { false }, changes);
            string line = Assert.Single(log);
            // A single write is named by its key, a batch by its number of keys.
            Assert.Contains(how == "one key" ? "'SceneName'" : "3 keys at once", line);
            Assert.Contains(path, line);
            Assert.Equal(bigText, store.GetString("SceneName"));

            // Still full: these are kept back too, each try fails quietly, and a crash now keeps the last good state.
            store.SetInt("Exp", 5);
            store.DeleteKey("Gone");
            store.SetFloat("Y", 7f);
            Assert.False(store.Checkpoint());
            Assert.False(store.IsSaving);
            Assert.Single(log);
            using (var crash = CrashImage())
            {
                // In the batch case Exp = 4 and X = 2 had room, yet the file still says 3 and 1: a
                // batch that fails on its last row leaves none of its rows.
                Assert.Equal(3, crash.Store.GetInt("Exp"));
                Assert.Equal(1f, crash.Store.GetFloat("X"));
                Assert.Equal("soon", crash.Store.GetString("Gone"));
                Assert.False(crash.Store.HasKey("SceneName"));
            }

            CapTheFile(store, capped: false);
            // One ordinary write is enough to bring everything held back into the file.
            store.SetInt("Exp", 6);

            Assert.True(store.IsSaving);
            Assert.Null(store.SaveProblem);
            Assert.Equal(new[] { false, true }, changes);
            // Copied while the store is still open, so the values must have reached the files with
            // that write and not through the closing.
            using (var crash = CrashImage())
            {
                Assert.Equal(6, crash.Store.GetInt("Exp"));
                // The single-key case never changed X after the checkpoint, so it keeps 1; the
                // batch had set it to 2.
                Assert.Equal(how == "one key" ? 1f : 2f, crash.Store.GetFloat("X"));
                Assert.Equal(7f, crash.Store.GetFloat("Y"));
                Assert.False(crash.Store.HasKey("Gone"));
                Assert.Equal(bigText, crash.Store.GetString("SceneName"));
            }
        }
        // Nothing was left unsaved at disposal, so no second warning about lost progress follows.
        Assert.Single(log);
    }

    [Fact]
    public void A_delete_all_kept_back_wipes_the_file_when_it_can_be_written_again()
    {
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("Exp", 3);
            store.SetString("SceneName", "Level1");
            store.Checkpoint();
            CapTheFile(store, capped: true);
            // Too long for the capped file, this write is what puts the store into its
            // holding-back state.
            store.SetString("Text", new string('t', 20_000));
            Assert.False(store.IsSaving);

            // Exp and SceneName are already in the file, so clearing memory is not enough: the
            // wipe itself has to be remembered and carried out later.
            store.DeleteAll();
            // Set after the wipe, so it must survive it; applying the two in the other order would
            // lose this key.
            store.SetInt("UnlockKnife", 1);
            CapTheFile(store, capped: false);
            // Here a checkpoint, with no new write before it, brings the held-back changes to the
            // file.
            Assert.True(store.Checkpoint());
            Assert.True(store.IsSaving);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(1, reopened.GetInt("UnlockKnife"));
        Assert.False(reopened.HasKey("Exp"));
        Assert.False(reopened.HasKey("SceneName"));
        Assert.False(reopened.HasKey("Text"));
        Assert.Single(log);
    }

    [Fact]
    public void Checkpoint_leaves_nothing_in_the_log_that_the_file_alone_does_not_hold()
    {
        using var store = SqliteKeyValueStore.Open(path);
        store.SetInt("Exp", 3);
        store.Write(b => { b.SetFloat("X", 1f); b.SetFloat("Y", 2f); });
        // Makes sure there is something in the log to move; otherwise the empty log below would
        // prove nothing.
        Assert.True(new FileInfo(path + "-wal").Length > 0);

        Assert.True(store.Checkpoint());

        Assert.Equal(0, new FileInfo(path + "-wal").Length);
        // The main file by itself, as if the log were lost, holds every write.
        using var copy = new TempFolder();
        string alone = copy.File(SqliteKeyValueStore.DefaultFileName);
        // Only the main file is copied, without its log, while the first store still holds the
        // original.
        File.Copy(path, alone);
        using var read = SqliteKeyValueStore.Open(alone);
        Assert.Equal((3, 1f, 2f), (read.GetInt("Exp"), read.GetFloat("X"), read.GetFloat("Y")));
        Assert.Empty(log);
    }

    /// <summary>The store files copied as they are while the store is open: what a crash or power cut leaves behind.</summary>
    private CrashCopy CrashImage()
    {
        var image = new TempFolder();
        string copy = image.File(SqliteKeyValueStore.DefaultFileName);
        foreach (string suffix in new[] { "", "-wal", "-journal" })
            if (File.Exists(path + suffix)) File.Copy(path + suffix, copy + suffix);
        // The list may already hold the warning about the full disk, so only an increase counts
        // against the copy.
        int before = log.Count;
        // The copy lies in a folder of its own, because the live store still holds the original
        // file.
        var store = SqliteKeyValueStore.Open(copy);
        Assert.True(store.IsSaving && log.Count == before, "the crash image did not open cleanly");
        return new CrashCopy(image, store);
    }

    /// <summary>
    /// Owns the copied folder and the store opened in it; the caller disposes both through this
    /// record.
    /// </summary>
    private sealed record CrashCopy(TempFolder Folder, SqliteKeyValueStore Store) : IDisposable
    {
        public void Dispose()
        {
            // The store goes first, since it has files open in the folder that is deleted next.
            Store.Dispose();
            Folder.Dispose();
        }
    }

    private static void MakeDamagedFile(string file, string damage)
    {
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(file, Garbage(5000));
                break;
            case "empty file of another program":
                // Setting the version makes SQLite write a valid database without any tables, so
                // it opens without error but is not this store's.
                Raw(file, "PRAGMA user_version = 3");
                break;
            case "database of another program":
                Raw(file, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('name', 3)");
                break;
            case "other tables under this store's header":
                // The application id and the version are both right, so only a look at the table
                // itself can tell that this is not a usable store.
                Raw(file, $"CREATE TABLE entries (key TEXT PRIMARY KEY, value); PRAGMA application_id = {SqliteKeyValueStore.ApplicationId}; " +
                          $"PRAGMA user_version = {SqliteKeyValueStore.SchemaVersion}");
                break;
            case "other layout version":
                WriteGoodStore(file);
                Raw(file, "PRAGMA user_version = 9");
                break;
            case "damaged page":
                WriteGoodStore(file);
                using (var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite))
                {
                    // Page 2 holds the table's rows; scribble over its header.
                    stream.Position = 4096;
                    // Bytes 4096 to 4159 are overwritten. Page 1 with the file header stays whole,
                    // so the damage lies beyond what a check of the header would notice.
                    stream.Write(Garbage(64));
                }
                break;
            case "kind and value disagree":
                WriteGoodStore(file);
                // With the constraints ignored, SQLite accepts a text in the row that was written
                // as an integer; the file stays a readable database with a row that contradicts
                // itself.
                Raw(file, "PRAGMA ignore_check_constraints = ON; UPDATE entries SET value = 'seven' WHERE key = 'Exp'");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
        // A log left here would mean that the damage is not all in the main file, and the byte
        // comparison in the test would miss part of it.
        Assert.False(File.Exists(file + "-wal"));
    }

    private static void WriteGoodStore(string file)
    {
        // Disposed on return, so the rows are in the main file before a caller damages it.
        using var store = SqliteKeyValueStore.Open(file);
        Assert.True(store.IsPersistent);
        store.SetInt("Exp", 7);
        store.SetString("SceneName", "Level2");
    }

    private static void Raw(string file, string sql)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // still hold it when the store opens it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }
}
