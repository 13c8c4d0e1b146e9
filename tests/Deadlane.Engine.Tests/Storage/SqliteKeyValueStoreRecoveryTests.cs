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
        sink = (_, message) => log.Add(message);
        DebugLog.AddSink(sink);
    }

    public void Dispose()
    {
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
    [InlineData("int wider than 32 bits")]
    public void ACorruptFileIsMovedAsideAndANewStoreStartsEmpty(string damage)
    {
        MakeDamagedFile(path, damage);
        byte[] original = File.ReadAllBytes(path);

        string movedTo;
        using (var store = SqliteKeyValueStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            movedTo = Assert.IsType<string>(store.MovedAsidePath);
            Assert.Matches("^" + Regex.Escape(path) + @"\.corrupt-\d{8}-\d{6}$", movedTo);
            Assert.Equal(original, File.ReadAllBytes(movedTo));

            string line = Assert.Single(log);
            Assert.Contains(path + "'", line);
            Assert.Contains(movedTo, line);

            Assert.False(store.HasKey("Exp"));
            Assert.False(store.HasKey("name"));
            store.SetInt("Exp", 7);
            store.SetString("SceneName", "Level1");
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.True(reopened.IsPersistent);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(7, reopened.GetInt("Exp"));
        Assert.Equal("Level1", reopened.GetString("SceneName"));
        Assert.Single(log);
        Assert.Equal(original, File.ReadAllBytes(movedTo));
    }

    [Fact]
    public void TheDatedNameNeverOverwritesAnEarlierOneOrItsJournal()
    {
        var clock = () => new DateTime(2026, 12, 23, 4, 15, 0, DateTimeKind.Utc);
        string stem = path + ".corrupt-20261223-041500";
        File.WriteAllText(stem, "moved aside earlier");
        File.WriteAllText(stem + "-2-wal", "journal of another earlier one");
        MakeDamagedFile(path, "garbage bytes");

        using var store = SqliteKeyValueStore.Open(path, clock);

        Assert.Equal(stem + "-3", store.MovedAsidePath);
        Assert.Equal("moved aside earlier", File.ReadAllText(stem));
        Assert.Equal("journal of another earlier one", File.ReadAllText(stem + "-2-wal"));
        Assert.False(File.Exists(stem + "-2"));
        Assert.Contains(stem + "-3", Assert.Single(log));
    }

    [Fact]
    public void JournalFilesLeftBesideACorruptFileMoveWithIt()
    {
        // SQLite clears away a journal it can read past; the shared-memory index of another program's
        // connection is one it never touches in exclusive mode.
        MakeDamagedFile(path, "garbage bytes");
        byte[] sharedMemory = Garbage(300);
        File.WriteAllBytes(path + "-shm", sharedMemory);

        using (var store = SqliteKeyValueStore.Open(path))
        {
            string movedTo = Assert.IsType<string>(store.MovedAsidePath);
            Assert.Equal(sharedMemory, File.ReadAllBytes(movedTo + "-shm"));
            Assert.False(File.Exists(path + "-shm"));
            store.SetInt("Exp", 4);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(4, reopened.GetInt("Exp"));
        Assert.Single(log);
    }

    [Fact]
    public void AFileHeldByAnotherStoreGivesAnInMemoryStoreAndLeavesTheFileAlone()
    {
        using (var owner = SqliteKeyValueStore.Open(path))
        {
            owner.SetInt("Exp", 10);

            using var second = SqliteKeyValueStore.Open(path);

            Assert.False(second.IsPersistent);
            Assert.Null(second.MovedAsidePath);
            string line = Assert.Single(log);
            Assert.Contains(path, line);
            Assert.Contains("in-memory", line);

            second.SetInt("Exp", 99);
            second.SetString("SceneName", "Level2");
            Assert.Equal(99, second.GetInt("Exp"));
            owner.SetInt("UnlockKnife", 1);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(10, reopened.GetInt("Exp"));
        Assert.Equal(1, reopened.GetInt("UnlockKnife"));
        Assert.False(reopened.HasKey("SceneName"));
        Assert.Single(log);
    }

    [Fact]
    public void AnUnreachablePlaceGivesAnInMemoryStore()
    {
        string notAFolder = folder.File("plain-file");
        File.WriteAllText(notAFolder, "in the way");
        string unreachable = Path.Combine(notAFolder, SqliteKeyValueStore.DefaultFileName);

        using var store = SqliteKeyValueStore.Open(unreachable);

        Assert.False(store.IsPersistent);
        string line = Assert.Single(log);
        Assert.Contains(unreachable, line);
        Assert.Contains("in-memory", line);
        store.SetFloat("X", 4f);
        Assert.Equal(4f, store.GetFloat("X"));
        Assert.Equal("in the way", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void AWriteThatFailsKeepsTheGameGoingInMemory()
    {
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("Exp", 3);
            // Cap the file at its current size: the next write that needs a page fails as a full disk would.
            using (var cap = store.ConnectionForTests!.CreateCommand())
            {
                cap.CommandText = "PRAGMA max_page_count = 1"; // never below the current size
                cap.ExecuteNonQuery();
            }

            store.SetString("SceneName", new string('s', 20_000));

            Assert.False(store.IsPersistent);
            string line = Assert.Single(log);
            Assert.Contains("'SceneName'", line);
            Assert.Contains(path, line);
            Assert.Equal(20_000, store.GetString("SceneName").Length);
            store.SetInt("Exp", 4);
            store.DeleteKey("Exp");
            store.DeleteAll();
            Assert.Single(log);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.True(reopened.IsPersistent);
        Assert.Equal(3, reopened.GetInt("Exp"));
        Assert.False(reopened.HasKey("SceneName"));
    }

    [Fact]
    public void ABatchThatFailsOnDiskLeavesNoneOfItInTheFileAndAllOfItInMemory()
    {
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("Exp", 3);
            store.SetFloat("X", 1f);
            using (var cap = store.ConnectionForTests!.CreateCommand())
            {
                cap.CommandText = "PRAGMA max_page_count = 1";
                cap.ExecuteNonQuery();
            }

            // The first two rows fit where the old ones were; the long text needs a page the file may not grow.
            store.Write(b =>
            {
                b.SetInt("Exp", 4);
                b.SetFloat("X", 2f);
                b.SetString("SceneName", new string('s', 20_000));
            });

            Assert.False(store.IsPersistent);
            string line = Assert.Single(log);
            Assert.Contains("3 keys at once", line);
            Assert.Contains(path, line);
            Assert.Equal(4, store.GetInt("Exp"));
            Assert.Equal(2f, store.GetFloat("X"));
            Assert.Equal(20_000, store.GetString("SceneName").Length);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.True(reopened.IsPersistent);
        Assert.Equal(3, reopened.GetInt("Exp"));
        Assert.Equal(1f, reopened.GetFloat("X"));
        Assert.False(reopened.HasKey("SceneName"));
    }

    private static void MakeDamagedFile(string file, string damage)
    {
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(file, Garbage(5000));
                break;
            case "empty file of another program":
                Raw(file, "PRAGMA user_version = 3");
                break;
            case "database of another program":
                Raw(file, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('name', 3)");
                break;
            case "other tables under this store's header":
                Raw(file, $"CREATE TABLE entries (key TEXT PRIMARY KEY, value); PRAGMA application_id = {SqliteKeyValueStore.ApplicationId}; " +
                          $"PRAGMA user_version = {SqliteKeyValueStore.SchemaVersion}");
                break;
            case "other layout version":
                WriteGoodStore(file);
                Raw(file, "PRAGMA user_version = 2");
                break;
            case "damaged page":
                WriteGoodStore(file);
                using (var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite))
                {
                    // Page 2 holds the table's rows; scribble over its header.
                    stream.Position = 4096;
                    stream.Write(Garbage(64));
                }
                break;
            case "kind and value disagree":
                WriteGoodStore(file);
                Raw(file, "PRAGMA ignore_check_constraints = ON; UPDATE entries SET value = 'seven' WHERE key = 'Exp'");
                break;
            case "int wider than 32 bits":
                WriteGoodStore(file);
                Raw(file, "UPDATE entries SET value = 1099511627776 WHERE key = 'Exp'");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
        Assert.False(File.Exists(file + "-wal"));
    }

    private static void WriteGoodStore(string file)
    {
        using var store = SqliteKeyValueStore.Open(file);
        Assert.True(store.IsPersistent);
        store.SetInt("Exp", 7);
        store.SetString("SceneName", "Level2");
    }

    private static void Raw(string file, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new Random(1234).NextBytes(bytes);
        return bytes;
    }
}
