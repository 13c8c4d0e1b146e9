using System.Text;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Deadlane.Engine.Tests.Storage;

/// <summary>
/// A store file damaged on disk (a header byte, the schema, a page, its length) is set aside or repaired with
/// one warning, the store keeps writing to the file, and no value ever comes back other than it was written:
/// a key is either there with its exact value and type, or gone with a warning that says so.
/// </summary>
[Collection("Static state")]
public sealed class SqliteKeyValueStoreDamageTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> log = new();
    // Thousands of damaged files are opened here; their warnings are checked, not printed.
    private readonly bool echoed = Silence();

    public void Dispose()
    {
        DebugLog.EchoToStandardError = echoed;
        folder.Dispose();
    }

    private static bool Silence()
    {
        bool was = DebugLog.EchoToStandardError;
        DebugLog.EchoToStandardError = false;
        return was;
    }


    /// <summary>What the good file holds: enough rows of each type that a page holds keys, ints, floats and text.</summary>
    private static readonly (string key, object value)[] Saved =
    {
        ("Exp", 7), ("SceneName", "Level2"), ("X", 12.5f), ("Y", -3.25f), ("Z", 1e-40f), ("UnlockKnife", 1), ("UnlockPistol", 0),
        ("Gold", int.MaxValue), ("Deaths", -1), ("PlayerName", "Zombié 日本語"), ("Checkpoint", "Level2/3"), ("Volume", 0.8f),
    };

    [Theory]
    [InlineData("file read version byte", "not a database")]
    [InlineData("file write version byte", "may only be read")]
    [InlineData("schema format byte", "unsupported file format")]
    [InlineData("text encoding byte", "")]
    [InlineData("page size byte", "")]
    [InlineData("unknown function in the schema", "")]
    [InlineData("table name in the schema", "")]
    [InlineData("scribbled page header", "")]
    [InlineData("text value byte", "Checkpoint")]
    [InlineData("int value byte", "Exp")]
    [InlineData("key byte", "'UnlockKnifd'")]
    [InlineData("int wider than 32 bits", "'Exp'")]
    [InlineData("NaN in X with a good checksum", "'X'")]
    [InlineData("infinity in Y with a good checksum", "'Y'")]
    [InlineData("negative infinity in Volume with a good checksum", "'Volume'")]
    [InlineData("NaN in an old file's Z", "'Z'")]
    [InlineData("truncated by one byte", "")]
    [InlineData("truncated by one page", "")]
    public void A_damaged_file_is_set_aside_or_repaired_with_one_warning_and_no_value_changes(string damage, string inWarning)
    {
        string path = folder.File(SqliteKeyValueStore.DefaultFileName);
        WriteGoodStore(path);
        byte[] good = File.ReadAllBytes(path);
        byte[] bad;
        if (damage == "int wider than 32 bits")
        {
            // What another program writing into the file would leave: a sound database with a value this store never writes.
            using (var connection = Raw(path)) Execute(connection, "UPDATE entries SET value = 1099511627776 WHERE key = 'Exp'");
            bad = File.ReadAllBytes(path);
        }
        else if (damage.Contains("infinity") || damage.StartsWith("NaN", StringComparison.Ordinal))
        {
            // A float this store never writes, under a checksum that matches it: only the value itself gives it away.
            string key = inWarning.Trim('\'');
            float value = damage.StartsWith("NaN", StringComparison.Ordinal) ? float.NaN
                : damage.StartsWith("negative", StringComparison.Ordinal) ? float.NegativeInfinity : float.PositiveInfinity;
            WriteNonFinite(path, key, value, oldLayout: damage.Contains("old file"));
            bad = File.ReadAllBytes(path);
        }
        else
        {
            bad = Damage(good, damage);
            File.WriteAllBytes(path, bad);
        }

        var (warnings, setAside) = OpenAndCheck(path, damage, out _);

        string line = Assert.Single(warnings);
        Assert.Contains(path + "'", line);
        Assert.True(line.Contains(inWarning), line);
        Assert.NotNull(setAside);
        Assert.Contains(setAside, line);
        // What was set aside is the file exactly as it was found, for someone to look at later.
        Assert.Equal(bad, File.ReadAllBytes(setAside));
    }

    [Fact]
    public void No_single_byte_flip_anywhere_in_the_file_reads_back_a_changed_value_or_loses_one_silently()
    {
        string good = folder.File("good.db");
        WriteGoodStore(good);
        byte[] original = File.ReadAllBytes(good);
        const int seed = 20261223;
        var random = new Random(seed);
        int unchanged = 0, setAside = 0, repaired = 0, lostRows = 0;

        for (int position = 0; position < original.Length; position++)
        {
            byte[] bad = (byte[])original.Clone();
            bad[position] ^= (byte)random.Next(1, 256);
            using var place = new TempFolder();
            string path = place.File(SqliteKeyValueStore.DefaultFileName);
            File.WriteAllBytes(path, bad);

            var (warnings, keptAt) = OpenAndCheck(path, $"byte {position} flipped to {bad[position]:x2} (seed {seed})", out int kept);
            if (warnings.Count == 0) unchanged++;
            else if (kept == 0) setAside++;
            else repaired++;
            if (kept > 0 && kept < Saved.Length) lostRows += Saved.Length - kept;
            if (warnings.Count > 0) Assert.Equal(bad, File.ReadAllBytes(keptAt!));
        }
        output.WriteLine($"{original.Length} flips: {unchanged} read back whole, {setAside} set aside, {repaired} repaired " +
                         $"({lostRows} rows dropped)");
        // The sweep covers every kind of outcome, or it is not looking at the damage it means to.
        Assert.True(unchanged > 0 && setAside > 0 && repaired > 0, $"{unchanged} / {setAside} / {repaired}");
    }

    [Fact]
    public void A_file_of_the_layout_before_checksums_is_read_and_given_them_without_a_word()
    {
        string path = folder.File(SqliteKeyValueStore.DefaultFileName);
        using (var connection = Raw(path))
        {
            Execute(connection, SqliteKeyValueStore.UncheckedTableSql);
            Execute(connection, $"PRAGMA application_id = {SqliteKeyValueStore.ApplicationId}; PRAGMA user_version = {SqliteKeyValueStore.UncheckedSchemaVersion}");
            Execute(connection, "INSERT INTO entries VALUES ('Exp', 1, 7), ('X', 2, " + BitConverter.SingleToInt32Bits(12.5f) + "), ('SceneName', 3, 'Level2')");
        }

        log.Clear();
        DebugLog.AddSink(Collect);
        try
        {
            using (var store = SqliteKeyValueStore.Open(path))
            {
                Assert.True(store.IsSaving);
                Assert.Equal((7, 12.5f, "Level2"), (store.GetInt("Exp"), store.GetFloat("X"), store.GetString("SceneName")));
                store.SetInt("Exp", 8);
            }
            using (var connection = Raw(path))
            {
                Assert.Equal((long)SqliteKeyValueStore.SchemaVersion, Scalar(connection, "PRAGMA user_version"));
                Assert.Equal(SqliteKeyValueStore.CreateTableSql, Scalar(connection, "SELECT sql FROM sqlite_schema WHERE name = 'entries'"));
                Assert.Equal(0L, Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE name <> 'entries'"));
                // Damage a row the older layout could not have told apart: now it is caught.
                Execute(connection, "UPDATE entries SET value = 'Level3' WHERE key = 'SceneName'");
            }
            using var reopened = SqliteKeyValueStore.Open(path);
            Assert.Equal((8, 12.5f), (reopened.GetInt("Exp"), reopened.GetFloat("X")));
            Assert.False(reopened.HasKey("SceneName"));
            Assert.True(log.Count == 1 && log[0].Contains("'SceneName'"), string.Join(" | ", log));
        }
        finally
        {
            DebugLog.RemoveSink(Collect);
        }
    }

    [Theory]
    [InlineData(1, "cut off with the end of the file")]
    [InlineData(2, "cut off with the end of the file")]
    [InlineData(3, "cut off with the end of the file")]
    // Cut into the page's structure, the file fails its integrity check: it is set aside, with nothing to vouch for its rows.
    [InlineData(9, "is corrupt")]
    [InlineData(40, "is corrupt")]
    public void A_file_of_the_layout_before_checksums_cut_short_reports_the_rows_it_lost_and_reads_none_as_0(int bytes, string inWarning)
    {
        string path = folder.File(SqliteKeyValueStore.DefaultFileName);
        using (var connection = Raw(path))
        {
            Execute(connection, SqliteKeyValueStore.UncheckedTableSql);
            // The older game kept its file in write-ahead log mode too; closing folds the log into the file.
            Execute(connection, $"PRAGMA application_id = {SqliteKeyValueStore.ApplicationId}; PRAGMA user_version = {SqliteKeyValueStore.UncheckedSchemaVersion}; " +
                                "PRAGMA journal_mode = WAL");
            foreach (var (key, value) in Saved)
            {
                using var insert = connection.CreateCommand();
                insert.CommandText = "INSERT INTO entries VALUES ($key, $kind, $value)";
                insert.Parameters.AddWithValue("$key", key);
                insert.Parameters.AddWithValue("$kind", value switch { int => 1, float => 2, _ => 3 });
                insert.Parameters.AddWithValue("$value", value is float f ? BitConverter.SingleToInt32Bits(f) : value);
                insert.ExecuteNonQuery();
            }
        }
        Assert.False(File.Exists(path + "-wal"));
        byte[] bad = File.ReadAllBytes(path);
        Array.Resize(ref bad, bad.Length - bytes);
        File.WriteAllBytes(path, bad);

        var (warnings, setAside) = OpenAndCheck(path, $"older layout cut by {bytes} bytes", out int kept);

        string line = Assert.Single(warnings);
        Assert.Contains(inWarning, line);
        // The end of the last page holds the first row written there: the cut always reaches one, and a small one no other.
        Assert.True(kept < Saved.Length, $"{kept} of {Saved.Length} kept");
        if (inWarning != "is corrupt") Assert.True(kept >= Saved.Length - 1, $"{kept} of {Saved.Length} kept: {line}");
        Assert.Equal(bad, File.ReadAllBytes(setAside!));
    }

    /// <summary>
    /// Opens the damaged file and checks what a player would see: every key it still has holds its exact value;
    /// a key gone, or a file set aside, comes with exactly one warning; the store writes to its file; and a second
    /// open finds it sound, with the same values and no further warning. Returns the warnings and where the file was kept.
    /// </summary>
    private (List<string> warnings, string? setAside) OpenAndCheck(string path, string what, out int kept)
    {
        log.Clear();
        DebugLog.AddSink(Collect);
        try
        {
            string? setAside;
            var seen = new Dictionary<string, object>();
            using (var store = SqliteKeyValueStore.Open(path))
            {
                Assert.True(store.IsSaving, $"{what}: the store stopped saving ({string.Join(" | ", log)})");
                setAside = store.SetAsidePath;
                foreach (var (key, value) in Saved)
                {
                    if (!store.HasKey(key)) continue;
                    object read = value switch
                    {
                        // Fallbacks unlike the value, so a key that changed type is caught too.
                        int i => store.GetInt(key, ~i),
                        float f => store.GetFloat(key, BitConverter.Int32BitsToSingle(~BitConverter.SingleToInt32Bits(f))),
                        _ => store.GetString(key, "\u0001absent"),
                    };
                    Assert.True(Same(value, read), $"{what}: '{key}' read back as {read} instead of {value}");
                    seen[key] = read;
                }
                kept = seen.Count;
                var warnings = new List<string>(log);
                if (kept < Saved.Length || setAside is not null)
                {
                    Assert.True(warnings.Count == 1, $"{what}: {Saved.Length - kept} keys gone, set aside at {setAside}, warnings: {string.Join(" | ", warnings)}");
                    Assert.True(setAside is not null && File.Exists(setAside), $"{what}: nothing was kept aside ({warnings[0]})");
                }
                else
                {
                    Assert.True(warnings.Count == 0, $"{what}: warned with nothing lost: {string.Join(" | ", warnings)}");
                }
                store.SetInt("AfterDamage", 1);
            }

            int before = log.Count;
            using (var reopened = SqliteKeyValueStore.Open(path))
            {
                Assert.True(log.Count == before, $"{what}: the repaired file warned again: {string.Join(" | ", log.Skip(before))}");
                Assert.Null(reopened.SetAsidePath);
                Assert.Equal(1, reopened.GetInt("AfterDamage"));
                foreach (var (key, value) in seen)
                    Assert.True(reopened.HasKey(key) && Same(value, Read(reopened, key, value)), $"{what}: '{key}' changed after the repair");
                Assert.Equal(seen.Count, Saved.Count(s => reopened.HasKey(s.key)));
            }
            return (log.Take(before).ToList(), setAside);
        }
        finally
        {
            DebugLog.RemoveSink(Collect);
        }
    }

    private void Collect(LogLevel level, string message)
    {
        if (level != LogLevel.Info) log.Add(message);
    }

    private static object Read(SqliteKeyValueStore store, string key, object like) => like switch
    {
        int => store.GetInt(key),
        float => store.GetFloat(key),
        _ => store.GetString(key),
    };

    private static bool Same(object expected, object read) => (expected, read) switch
    {
        (int a, int b) => a == b,
        (float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b),
        (string a, string b) => string.Equals(a, b, StringComparison.Ordinal),
        _ => false,
    };

    private static void WriteGoodStore(string file)
    {
        using (var store = SqliteKeyValueStore.Open(file))
        {
            Assert.True(store.IsSaving);
            foreach (var (key, value) in Saved)
            {
                switch (value)
                {
                    case int i: store.SetInt(key, i); break;
                    case float f: store.SetFloat(key, f); break;
                    default: store.SetString(key, (string)value); break;
                }
            }
        }
        // Closing folds the log into the file: the damage below is to the one file a player's disk holds.
        Assert.False(File.Exists(file + "-wal"));
    }

    private static byte[] Damage(byte[] good, string damage)
    {
        byte[] bad = (byte[])good.Clone();
        switch (damage)
        {
            // The versions SQLite needs to read and to write the file: 1 rollback journal, 2 write-ahead log.
            case "file write version byte": bad[18] = 3; break;
            case "file read version byte": bad[19] = 3; break;
            case "schema format byte": bad[47] = 9; break; // 1 to 4 are known
            case "text encoding byte": bad[59] = 2; break; // UTF-16le instead of UTF-8
            case "page size byte": bad[16] = 0x20; break; // 8192 instead of 4096
            case "unknown function in the schema": Replace(bad, "typeof(value) = 'text'", "typeog(value) = 'text'"); break;
            case "table name in the schema": Replace(bad, "CREATE TABLE entries", "CREATE TABLE entrier"); break;
            case "scribbled page header": Array.Fill(bad, (byte)0xA5, 4096, 64); break;
            case "text value byte": Replace(bad, "Level2/3", "Level2/4"); break;
            case "int value byte": FlipIntValue(bad, "Exp", 7, 6); break;
            case "key byte": Replace(bad, "UnlockKnife", "UnlockKnifd"); break;
            case "truncated by one byte": Array.Resize(ref bad, bad.Length - 1); break;
            case "truncated by one page": Array.Resize(ref bad, bad.Length - 4096); break;
            default: throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
        Assert.NotEqual(good, bad);
        return bad;
    }

    /// <summary>Replaces the one occurrence of <paramref name="from"/> with text of the same length.</summary>
    private static void Replace(byte[] file, string from, string to)
    {
        byte[] a = Encoding.UTF8.GetBytes(from), b = Encoding.UTF8.GetBytes(to);
        Assert.Equal(a.Length, b.Length);
        int at = file.AsSpan().IndexOf(a);
        Assert.True(at >= 0, $"'{from}' is not in the file");
        Assert.True(file.AsSpan(at + 1).IndexOf(a) < 0, $"'{from}' is in the file twice");
        b.CopyTo(file, at);
    }

    /// <summary>
    /// A row is its record header (sizes and types), then the key's bytes, kind and value: a kind of 1 takes no bytes
    /// (SQLite keeps 0 and 1 in the header), so a small int is the one byte right after the key. Changes it to another.
    /// </summary>
    private static void FlipIntValue(byte[] file, string key, byte from, byte to)
    {
        byte[] pattern = [.. Encoding.UTF8.GetBytes(key), from];
        int at = file.AsSpan().IndexOf(pattern);
        Assert.True(at >= 0, $"the row of '{key}' is not in the file");
        file[at + pattern.Length - 1] = to;
    }

    /// <summary>
    /// Gives <paramref name="key"/> a float this store never writes, with the checksum that matches it; in an old
    /// file (no checksums), the whole of <see cref="Saved"/> in the layout before them, with that float in its row.
    /// </summary>
    private static void WriteNonFinite(string file, string key, float value, bool oldLayout)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        if (oldLayout) File.Delete(file);
        using var connection = Raw(file);
        if (!oldLayout)
        {
            long checksum = RowChecksum.Of(key, StoredValue.OfFloat(value));
            Execute(connection, $"UPDATE entries SET value = {bits}, checksum = {checksum} WHERE key = '{key}'");
            return;
        }
        // In the log's mode already, as the store leaves a file, so that the copy kept aside is the file as found.
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, SqliteKeyValueStore.UncheckedTableSql);
        Execute(connection, $"PRAGMA application_id = {SqliteKeyValueStore.ApplicationId}; PRAGMA user_version = {SqliteKeyValueStore.UncheckedSchemaVersion}");
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO entries VALUES ($key, $kind, $value)";
        foreach (var (k, v) in Saved)
        {
            insert.Parameters.Clear();
            insert.Parameters.AddWithValue("$key", k);
            insert.Parameters.AddWithValue("$kind", v switch { int => 1, float => 2, _ => 3 });
            insert.Parameters.AddWithValue("$value", k == key ? bits : v switch
            {
                int i => i,
                float f => BitConverter.SingleToInt32Bits(f),
                _ => v,
            });
            insert.ExecuteNonQuery();
        }
    }

    private static SqliteConnection Raw(string file)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
