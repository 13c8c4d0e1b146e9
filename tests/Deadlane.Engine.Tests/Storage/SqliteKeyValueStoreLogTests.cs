using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Storage;

namespace Deadlane.Engine.Tests.Storage;

/// <summary>
/// What a kill leaves behind, then damaged: the files as they were while the store was open (the main file as of the last
/// checkpoint, the write-ahead log with every save since, the count of saves beside them). A damaged or cut log brings the
/// store back at an earlier state, which is said in one warning; a damaged main file gives back what its log still holds.
/// </summary>
[Collection("Static state")]
public sealed class SqliteKeyValueStoreLogTests : IDisposable
{
    private const int Rounds = 5;
    private readonly TempFolder folder = new();
    private readonly string path;
    private readonly List<string> warnings = new();
    private readonly Action<LogLevel, string> sink;
    private readonly bool echoed = DebugLog.EchoToStandardError;

    public SqliteKeyValueStoreLogTests()
    {
        path = folder.File(SqliteKeyValueStore.DefaultFileName);
        sink = (level, message) =>
        {
            if (level != LogLevel.Info) warnings.Add(message);
        };
        DebugLog.AddSink(sink);
        DebugLog.EchoToStandardError = false;
    }

    public void Dispose()
    {
        DebugLog.RemoveSink(sink);
        DebugLog.EchoToStandardError = echoed;
        folder.Dispose();
    }

    [Theory]
    [InlineData("cut by one byte", 1)]
    [InlineData("cut by 100 bytes", 1)]
    [InlineData("cut by one frame", 1)]
    [InlineData("last frame flipped", 1)]
    [InlineData("first frame flipped", 10)]
    [InlineData("header flipped", 10)]
    [InlineData("deleted", 10)]
    public void A_damaged_log_is_reported_at_open_as_saves_lost_and_the_earlier_state_is_whole(string damage, int lost)
    {
        string image = KilledAfterRounds();
        byte[] log = File.ReadAllBytes(image + "-wal");
        switch (damage)
        {
            case "cut by one byte": Array.Resize(ref log, log.Length - 1); break;
            case "cut by 100 bytes": Array.Resize(ref log, log.Length - 100); break;
            case "cut by one frame": Array.Resize(ref log, log.Length - 24 - 4096); break;
            case "last frame flipped": log[^100] ^= 0x10; break;
            case "first frame flipped": log[32 + 24 + 200] ^= 0x10; break;
            case "header flipped": log[12] ^= 0x01; break;
            case "deleted": break;
        }
        if (damage == "deleted") File.Delete(image + "-wal");
        else File.WriteAllBytes(image + "-wal", log);

        using (var store = SqliteKeyValueStore.Open(image))
        {
            Assert.True(store.IsSaving);
            string line = Assert.Single(warnings);
            Assert.Contains(image + "'", line);
            Assert.Contains(lost == 1 ? "lost its last save" : $"lost its last {lost} saves", line);
            Assert.Contains("cannot be brought back", line);
            // A copy of what was found is kept, the damaged log with it.
            string copy = Assert.IsType<string>(store.SetAsidePath);
            Assert.Contains(copy, line);
            if (damage != "deleted") Assert.Equal(log, File.ReadAllBytes(copy + "-wal"));

            // The state after the saves that are left, whole: each round is a batch (save 2n - 1), then Exp (save 2n).
            int left = 2 * Rounds - lost, round = (left + 1) / 2;
            Assert.Equal(round == 0 ? (false, false, false) : (true, true, true), (store.HasKey("X"), store.HasKey("Y"), store.HasKey("Z")));
            Assert.Equal((round, round, round), ((int)store.GetFloat("X"), (int)store.GetFloat("Y"), (int)store.GetFloat("Z")));
            Assert.Equal(left / 2, store.GetInt("Exp", -1));
            Assert.Equal("Level1", store.GetString("SceneName"));
            store.SetInt("AfterDamage", 1);
        }

        using var reopened = SqliteKeyValueStore.Open(image);
        Assert.Single(warnings);
        Assert.Equal(1, reopened.GetInt("AfterDamage"));
    }

    [Theory]
    [InlineData("whole")]
    [InlineData("count of saves one behind")]
    [InlineData("count of saves missing")]
    [InlineData("count of saves damaged")]
    public void A_sound_log_gives_every_save_without_a_word_whatever_the_count_beside_it_says_less(string how)
    {
        string image = KilledAfterRounds();
        string count = image + SqliteKeyValueStore.CommitsSuffix;
        long seen = Assert.IsType<long>(SqliteKeyValueStore.ReadCommitsFile(count));
        switch (how)
        {
            // A kill between a commit and the count's write, or a power cut before the system wrote the count out.
            case "count of saves one behind": WriteCount(count, seen - 1); break;
            case "count of saves missing": File.Delete(count); break;
            case "count of saves damaged": File.WriteAllBytes(count, new byte[16]); break;
        }

        using (var store = SqliteKeyValueStore.Open(image))
        {
            Assert.Empty(warnings);
            Assert.Null(store.SetAsidePath);
            Assert.Equal((Rounds, Rounds), ((int)store.GetFloat("X"), store.GetInt("Exp")));
        }
        // The count is right again after the open.
        Assert.Equal(seen, SqliteKeyValueStore.ReadCommitsFile(count));
    }

    [Theory]
    [InlineData("cut to nothing")]
    [InlineData("cut to one byte")]
    [InlineData("cut to 100 bytes")]
    [InlineData("first page scribbled")]
    public void A_damaged_main_file_gives_back_what_its_log_still_holds(string damage)
    {
        string image = KilledAfterRounds();
        byte[] main = File.ReadAllBytes(image);
        switch (damage)
        {
            case "cut to nothing": main = Array.Empty<byte>(); break;
            case "cut to one byte": main = main[..1]; break;
            case "cut to 100 bytes": main = main[..100]; break;
            case "first page scribbled": new Random(7).NextBytes(main.AsSpan(0, 4096)); break;
        }
        File.WriteAllBytes(image, main);
        byte[] log = File.ReadAllBytes(image + "-wal");

        using (var store = SqliteKeyValueStore.Open(image))
        {
            Assert.True(store.IsSaving);
            string line = Assert.Single(warnings);
            Assert.True(line.Contains("is corrupt"), line);
            string movedTo = Assert.IsType<string>(store.SetAsidePath);
            Assert.Contains(movedTo, line);
            Assert.Contains("5 entries", line);
            Assert.Equal(main, File.ReadAllBytes(movedTo));
            Assert.Equal(log, File.ReadAllBytes(movedTo + "-wal"));
            // Everything the log held is back, every value as it was written.
            Assert.Equal((Rounds, Rounds, Rounds), ((int)store.GetFloat("X"), (int)store.GetFloat("Y"), (int)store.GetFloat("Z")));
            Assert.Equal((Rounds, "Level1"), (store.GetInt("Exp"), store.GetString("SceneName")));
        }

        using var reopened = SqliteKeyValueStore.Open(image);
        Assert.Single(warnings);
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal((Rounds, "Level1"), (reopened.GetInt("Exp"), reopened.GetString("SceneName")));
    }

    /// <summary>
    /// Exp = 0 and SceneName checkpointed into the main file, then rounds 1..5 of a batch X, Y, Z = n and Exp = n in the log
    /// (10 saves); the files copied while the store is open, as a kill leaves them. Returns the copy's path.
    /// </summary>
    private string KilledAfterRounds()
    {
        string image = folder.File("killed.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("Exp", 0);
            store.SetString("SceneName", "Level1");
            Assert.True(store.Checkpoint());
            for (int n = 1; n <= Rounds; n++)
            {
                float value = n;
                store.Write(b =>
                {
                    b.SetFloat("X", value);
                    b.SetFloat("Y", value);
                    b.SetFloat("Z", value);
                });
                store.SetInt("Exp", n);
            }
            foreach (string suffix in new[] { "", "-wal", SqliteKeyValueStore.CommitsSuffix })
                File.Copy(path + suffix, image + suffix);
        }
        Assert.Empty(warnings);
        return image;
    }

    private static void WriteCount(string file, long count)
    {
        byte[] record = new byte[16];
        BitConverter.TryWriteBytes(record.AsSpan(0, 8), count);
        BitConverter.TryWriteBytes(record.AsSpan(8), SqliteKeyValueStore.CommitsChecksum(count));
        File.WriteAllBytes(file, record);
    }
}
