using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Deadlane.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Deadlane.Engine.Storage;

// Opening: attaching the file, checking that it is this store's and sound, and reading every row that
// passes its checks.
public sealed partial class SqliteKeyValueStore
{
    private static SqliteKeyValueStore Finish(SqliteKeyValueStore store, SqliteConnection link, long commits = 0)
    {
        store.connection = link;
        store.PrepareCommits(link, commits);
        store.upsert = link.CreateCommand();
        store.upsert.CommandText =
            "INSERT INTO entries (key, kind, value, checksum) VALUES ($key, $kind, $value, $checksum) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value, checksum = excluded.checksum";
        store.upsert.Parameters.Add("$key", SqliteType.Text);
        store.upsert.Parameters.Add("$kind", SqliteType.Integer);
        store.upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        store.upsert.Parameters.Add("$checksum", SqliteType.Integer);
        store.delete = link.CreateCommand();
        store.delete.CommandText = "DELETE FROM entries WHERE key = $key";
        store.delete.Parameters.Add("$key", SqliteType.Text);
        store.deleteAll = link.CreateCommand();
        store.deleteAll.CommandText = "DELETE FROM entries";
        return store;
    }

    private enum Outcome { Attached, Corrupt, Locked, Unavailable }

    /// <summary>What <see cref="Attach"/> found: on success the open link, the layout version and the rows that failed their checks.</summary>
    private readonly record struct Attached(Outcome Outcome, SqliteConnection? Link, string Reason, int Version, List<byte[]> Damaged, bool ReadOnly,
        long? Commits = null, bool DiskFull = false, bool Cut = false);

    private sealed class CorruptStoreException(string reason) : Exception(reason);

    /// <summary>Opens, checks and loads the file; on any failure closes it again and says which kind.</summary>
    private static Attached Attach(string path, ValueCache into)
    {
        SqliteConnection? link = null;
        var damaged = new List<byte[]>();
        long? commits = null;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

            link = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // Pooling would keep the file open (and locked) after Dispose, so a moved-aside or
                // reopened file would still be held by a connection nobody can reach.
                Pooling = false,
                // Seconds to retry a locked file before giving up; another running copy of the game holds
                // it for good, so waiting longer only delays the start.
                DefaultTimeout = 1,
            }.ToString());
            link.Open();

            // Exclusive locking: this process is the only one that may touch the file while the game runs,
            // which is what makes the in-memory copy the truth. A second copy of the game falls back to
            // memory instead of writing behind our back. Set before the first read, so that WAL never
            // creates its shared-memory file.
            Scalar(link, "PRAGMA locking_mode = EXCLUSIVE");

            string check = Scalar(link, "PRAGMA integrity_check")?.ToString() ?? "no answer";
            if (check != "ok") throw new CorruptStoreException($"integrity check failed: {OneLine(check)}");

            // SQLite quietly opens a file read-only when it may not write it, or when a header byte says a newer
            // format wrote it; the first is a read-only file, the second damage.
            if (SQLitePCL.raw.sqlite3_db_readonly(link.Handle, "main") == 1)
            {
                string why = WhyNotWritable(path);
                if (why.Length == 0) throw new CorruptStoreException("its header says it may only be read");
                return Fail(link, Outcome.Unavailable, "opened read-only" + why, readOnly: true);
            }

            int version = CheckSchema(link);

            // Write-ahead log: a commit appends to the log and needs one sync (FULL syncs the log on every
            // commit, so the write is durable when the call returns), where a rollback journal needs
            // several syncs of two files; writes happen during play, so the shorter stall matters. A crash
            // mid-commit leaves the database itself untouched. Switched only after the schema check, so a
            // foreign file is moved aside exactly as it was found.
            string? mode = Scalar(link, "PRAGMA journal_mode = WAL")?.ToString();
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                return Fail(link, Outcome.Unavailable, $"journal mode stayed {MessageText.Quote(mode)}");
            Scalar(link, "PRAGMA synchronous = FULL");

            using (var transaction = link.BeginTransaction())
            {
                // Taking the write lock here finds a read-only or locked file at open, not at the first save.
                if (version == 0)
                {
                    Execute(link, transaction, CreateTableSql);
                    Execute(link, transaction, $"PRAGMA application_id = {ApplicationId}");
                    Execute(link, transaction, $"PRAGMA user_version = {SchemaVersion}");
                    version = SchemaVersion;
                }
                else
                {
                    commits = Load(link, transaction, version, into, damaged);
                }
                transaction.Commit();
            }
            bool cut = version == UncheckedSchemaVersion && LeaveOutTheCut(link, path, into, damaged);
            return new Attached(Outcome.Attached, link, "", version, damaged, false, commits, Cut: cut);
        }
        catch (CorruptStoreException e)
        {
            return Fail(link, Outcome.Corrupt, e.Message);
        }
        catch (SqliteException e)
        {
            var outcome = (e.SqliteErrorCode & 0xFF) switch
            {
                5 or 6 => Outcome.Locked, // SQLITE_BUSY, SQLITE_LOCKED
                // What the place does, not what the file holds: permission, read-only, I/O error, full, cannot open, ...
                3 or 4 or 7 or 8 or 9 or 10 or 13 or 14 or 15 or 22 or 23 => Outcome.Unavailable,
                // SQLITE_CORRUPT, SQLITE_NOTADB, and SQLITE_ERROR: our statements are fixed, so an error in them
                // ("unsupported file format", an unknown function in the schema) comes from a damaged file.
                _ => Outcome.Corrupt,
            };
            string reason = Describe(e);
            bool readOnly = false;
            if (outcome == Outcome.Unavailable)
            {
                string why = WhyNotWritable(path);
                readOnly = why.Length > 0;
                reason += why;
            }
            return Fail(link, outcome, reason, readOnly, diskFull: (e.SqliteErrorCode & 0xFF) == 13);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(link, Outcome.Unavailable, e.Message);
        }

        Attached Fail(SqliteConnection? open, Outcome outcome, string reason, bool readOnly = false, bool diskFull = false)
        {
            // Closing would fold the log into a file we could not use (SQLite does that even when it cannot read the
            // file's first page): it is left as it was found, so the log's saves are set aside with it and salvaged from there.
            if (open?.Handle is { } handle) SQLitePCL.raw.sqlite3_db_config(handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out int _);
            open?.Dispose();
            into.Clear();
            return new Attached(outcome, null, reason, 0, damaged, readOnly, null, diskFull);
        }
    }

    /// <summary>
    /// SQLite reports a read-only file or folder as a bare I/O error; find out which, for the log line.
    /// Runs only after a failed open.
    /// </summary>
    private static string WhyNotWritable(string path)
    {
        try
        {
            if (File.Exists(path))
                using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "; the file is read-only for this user";
        }
        try
        {
            string folder = Path.GetDirectoryName(path)!;
            using (new FileStream(Path.Combine(folder, $".write-test-{Environment.ProcessId}"), FileMode.CreateNew,
                       FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "; its folder is read-only for this user";
        }
        return "";
    }

    /// <summary>The layout version of the file: 0 for an empty database (new or zero-length file); throws when it is not ours.</summary>
    private static int CheckSchema(SqliteConnection link)
    {
        long applicationId = Convert.ToInt64(Scalar(link, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        long version = Convert.ToInt64(Scalar(link, "PRAGMA user_version"), CultureInfo.InvariantCulture);

        var objects = new List<(string type, string name, string? sql)>();
        using (var command = link.CreateCommand())
        {
            command.CommandText = "SELECT type, name, sql FROM sqlite_schema ORDER BY name";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                objects.Add((reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
        }

        if (objects.Count == 0 && applicationId == 0 && version == 0) return 0;
        if (applicationId != ApplicationId)
            throw new CorruptStoreException($"not a saved-data file: application id {applicationId}, {objects.Count} schema objects");
        if (version != SchemaVersion && version != UncheckedSchemaVersion)
            throw new CorruptStoreException($"saved-data layout version {version}, this game reads version {SchemaVersion}");
        string expected = version == SchemaVersion ? CreateTableSql : UncheckedTableSql;
        if (objects.Count != 1 || objects[0] != ("table", "entries", expected))
            throw new CorruptStoreException($"unexpected tables: {string.Join(", ", objects.Select(o => MessageText.Quote(o.name)))}");
        // The header says how text is stored; a damaged one would have SQLite hand back every key changed.
        string? encoding = Scalar(link, "PRAGMA encoding")?.ToString();
        if (encoding != "UTF-8") throw new CorruptStoreException($"text encoding {encoding}");
        return (int)version;
    }

    /// <summary>
    /// Reads every row into <paramref name="into"/> from its exact bytes; a row that fails its checks (its checksum,
    /// a key or text that is not UTF-8, a kind that does not fit its value, a float that is NaN or infinite) goes to <paramref name="damaged"/> instead.
    /// Returns the count of saves the file holds (see <see cref="CommitsKey"/>), or null when it has none.
    /// </summary>
    private static long? Load(SqliteConnection link, SqliteTransaction transaction, int version, ValueCache into, List<byte[]> damaged)
    {
        using var command = link.CreateCommand();
        command.Transaction = transaction;
        string checksum = version == SchemaVersion ? "checksum, typeof(checksum)" : "NULL, 'null'";
        command.CommandText =
            "SELECT CAST(key AS BLOB), kind, typeof(value), " +
            $"CASE typeof(value) WHEN 'text' THEN CAST(value AS BLOB) ELSE value END, {checksum} FROM entries";
        using var reader = command.ExecuteReader();
        Span<byte> number = stackalloc byte[4];
        long? commits = null;
        while (reader.Read())
        {
            byte[] keyBytes = Bytes(reader, 0);
            if (keyBytes.AsSpan().SequenceEqual(CommitsKey))
            {
                if (TryReadCommits(reader, out long count)) commits = count;
                else damaged.Add(keyBytes);
            }
            else if (!TryReadRow(reader, keyBytes, version, number, out string key, out var value)) damaged.Add(keyBytes);
            else into.Set(key, value);
        }
        return commits;
    }

    private static bool TryReadRow(SqliteDataReader reader, byte[] keyBytes, int version, Span<byte> number, out string key, out StoredValue value)
    {
        key = "";
        value = default;
        long kind = reader.GetInt64(1);
        string type = reader.GetString(2);
        ReadOnlySpan<byte> valueBytes;
        try
        {
            key = StrictUtf8.GetString(keyBytes);
            if ((kind == (long)ValueKind.Int || kind == (long)ValueKind.Float) && type == "integer")
            {
                long stored = reader.GetInt64(3);
                if (stored < int.MinValue || stored > int.MaxValue) return false;
                BinaryPrimitives.WriteInt32LittleEndian(number, (int)stored);
                valueBytes = number;
                value = kind == (long)ValueKind.Int ? StoredValue.OfInt((int)stored) : StoredValue.OfFloat(BitConverter.Int32BitsToSingle((int)stored));
                // This store never writes NaN or infinity; one in the file, checksum or not, was put there by damage.
                if (kind == (long)ValueKind.Float && !float.IsFinite(value.Float)) return false;
            }
            else if (kind == (long)ValueKind.String && type == "text")
            {
                byte[] text = Bytes(reader, 3);
                valueBytes = text;
                value = StoredValue.OfString(StrictUtf8.GetString(text));
            }
            else
            {
                return false;
            }
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        // Rows of the older layout have no checksum; they are taken as read, once, and given one.
        if (version != SchemaVersion) return true;
        return reader.GetString(5) == "integer" && reader.GetInt64(4) == RowChecksum.Of(keyBytes, (ValueKind)kind, valueBytes);
    }
}
