using System.Globalization;
using Deadlane.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Deadlane.Engine.Storage;

/// <summary>
/// The saved-data file: an <see cref="IKeyValueStore"/> kept in one SQLite database, with every value also
/// held in memory so reads during play never touch the disk.
/// Contract:
/// - <see cref="Open(string)"/> never throws for a bad file. A file that is not a database, fails its
///   integrity check, or holds anything but this store's table and rows is moved aside to
///   "NAME.corrupt-yyyyMMdd-HHmmss" (UTC; "-2", "-3" appended rather than overwrite anything) with any
///   journal files still beside it, one warning names both paths, and the store starts empty at NAME. A file that
///   is locked by another process, read-only, or cannot be created gives one warning and a store that
///   keeps values in memory only (<see cref="IsPersistent"/> is false).
/// - Every Set and Delete is one SQLite transaction, committed and synced (synchronous FULL) before the
///   call returns: after a crash a value is either wholly there or not at all. A write to the same value
///   as held is skipped. A <see cref="Write"/> batch is one transaction too: after a crash either all of
///   its keys hold their new values or none does; a batch that changes nothing touches no file. If a write fails later (disk full, I/O error), one warning is logged and the
///   store carries on in memory only; the value written is kept for the rest of the run.
/// - Reads are dictionary look-ups and allocate nothing.
/// - Main thread only. Dispose closes the file; any use afterwards throws <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    public const string DefaultFileName = "progress.db";

    // "DLKV" in the file header: a database of another program is never taken for ours.
    internal const int ApplicationId = 0x444C4B56;
    internal const int SchemaVersion = 1;

    // Floats are stored as their 32 bits in an integer: SQLite turns a NaN REAL into NULL, and bits keep
    // -0 and every payload exact. STRICT and the CHECK keep a stray write from storing a value the loader
    // would have to guess about; WITHOUT ROWID because the key is the only thing we look rows up by.
    internal const string CreateTableSql =
        "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY NOT NULL, " +
        "CHECK ((kind IN (1, 2) AND typeof(value) = 'integer') OR (kind = 3 AND typeof(value) = 'text'))) " +
        "STRICT, WITHOUT ROWID";

    private const string LogPrefix = "Saved data: ";
    private const string MemoryOnly = "using an in-memory store, progress of this run will not be saved";
    private static readonly string[] JournalSuffixes = { "-wal", "-journal", "-shm" };

    private readonly ValueCache cache;
    private readonly KeyValueBatch batch = new();
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private SqliteCommand? deleteAll;
    private bool disposed;

    private SqliteKeyValueStore(string filePath, string? movedAsidePath, ValueCache cache)
    {
        this.cache = cache;
        FilePath = filePath;
        MovedAsidePath = movedAsidePath;
    }

    /// <summary>The full path of the store file (also when the store fell back to memory).</summary>
    public string FilePath { get; }

    /// <summary>True while writes reach the file; false after a fallback to memory.</summary>
    public bool IsPersistent => connection is not null;

    /// <summary>Where a corrupt file found at open was moved to, or null.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>The open connection, for tests that make the disk misbehave.</summary>
    internal SqliteConnection? ConnectionForTests => connection;

    /// <summary>Opens the store file in the user's data folder (see <see cref="DataFolder"/>).</summary>
    public static SqliteKeyValueStore OpenDefault() => Open(Path.Combine(DataFolder.Resolve(), DefaultFileName));

    /// <summary>Opens or creates the store at <paramref name="filePath"/>, creating its folder when missing.</summary>
    public static SqliteKeyValueStore Open(string filePath) => Open(filePath, static () => DateTime.UtcNow);

    internal static SqliteKeyValueStore Open(string filePath, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(utcNow);
        string path = Path.GetFullPath(filePath);

        var loaded = new ValueCache();
        var (outcome, link, reason) = Attach(path, loaded);
        if (outcome == Outcome.Attached) return Finish(new SqliteKeyValueStore(path, null, loaded), link!);

        if (outcome != Outcome.Corrupt)
        {
            string what = outcome == Outcome.Locked ? "is in use by another process" : "cannot be opened for writing";
            DebugLog.Warning($"{LogPrefix}'{path}' {what} ({reason}); {MemoryOnly}.");
            return new SqliteKeyValueStore(path, null, new ValueCache());
        }

        string movedTo;
        try
        {
            movedTo = MoveAside(path, utcNow());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning($"{LogPrefix}'{path}' is corrupt ({reason}) and could not be moved aside ({e.Message}); {MemoryOnly}.");
            return new SqliteKeyValueStore(path, null, new ValueCache());
        }

        var fresh = new ValueCache();
        var (again, freshLink, freshReason) = Attach(path, fresh);
        if (again == Outcome.Attached)
        {
            DebugLog.Warning($"{LogPrefix}'{path}' is corrupt ({reason}); moved it to '{movedTo}' and started with empty saved data.");
            return Finish(new SqliteKeyValueStore(path, movedTo, fresh), freshLink!);
        }

        DebugLog.Warning($"{LogPrefix}'{path}' is corrupt ({reason}); moved it to '{movedTo}', but a new store could not be " +
                         $"started there ({freshReason}); {MemoryOnly}.");
        return new SqliteKeyValueStore(path, movedTo, new ValueCache());
    }

    public void SetInt(string key, int value)
    {
        StoreArguments.CheckKeyForWrite(key);
        Write(key, StoredValue.OfInt(value));
    }

    public void SetFloat(string key, float value)
    {
        StoreArguments.CheckKeyForWrite(key);
        Write(key, StoredValue.OfFloat(value));
    }

    public void SetString(string key, string value)
    {
        StoreArguments.CheckKeyForWrite(key);
        StoreArguments.CheckText(value);
        Write(key, StoredValue.OfString(value));
    }

    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        return cache.GetInt(key, fallback);
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        return cache.GetFloat(key, fallback);
    }

    public string GetString(string key, string fallback = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        return cache.GetString(key, fallback);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        return cache.Contains(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!cache.Contains(key)) return;
        if (delete is not null)
        {
            try
            {
                delete.Parameters[0].Value = key;
                delete.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                FallBackToMemory($"deleting '{key}'", e);
            }
        }
        cache.Remove(key);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (cache.Count == 0) return;
        if (deleteAll is not null)
        {
            try
            {
                deleteAll.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                FallBackToMemory("deleting every key", e);
            }
        }
        cache.Clear();
    }

    public void Write(Action<IKeyValueBatch> writes)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        batch.Collect(writes);
        try
        {
            var entries = batch.Entries;
            if (ChangesAnything(entries) && connection is not null) WriteToFile(entries, connection);
            foreach (var entry in entries)
            {
                if (entry.Value is { } value) cache.Set(entry.Key, value);
                else cache.Remove(entry.Key);
            }
        }
        finally
        {
            batch.Close();
        }
    }

    // Each entry that leaves the held value as it is leaves it so whatever came before it in the batch.
    private bool ChangesAnything(IReadOnlyList<KeyValueBatch.Entry> entries)
    {
        foreach (var entry in entries)
        {
            bool held = cache.TryGet(entry.Key, out var current);
            if (entry.Value is { } value ? !held || !current.SameAs(value) : held) return true;
        }
        return false;
    }

    private void WriteToFile(IReadOnlyList<KeyValueBatch.Entry> entries, SqliteConnection link)
    {
        try
        {
            using var transaction = link.BeginTransaction();
            upsert!.Transaction = transaction;
            delete!.Transaction = transaction;
            try
            {
                foreach (var entry in entries)
                {
                    if (entry.Value is { } value) Upsert(entry.Key, value);
                    else
                    {
                        delete.Parameters[0].Value = entry.Key;
                        delete.ExecuteNonQuery();
                    }
                }
                // Not committed means rolled back when the transaction is disposed: none of the batch lands.
                transaction.Commit();
            }
            finally
            {
                upsert.Transaction = null;
                delete.Transaction = null;
            }
        }
        catch (SqliteException e)
        {
            FallBackToMemory($"writing {entries.Count} keys at once", e);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        CloseFile();
    }

    private void Write(string key, in StoredValue value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (cache.TryGet(key, out var held) && held.SameAs(value)) return;
        if (upsert is not null)
        {
            try
            {
                // One statement in autocommit mode is one transaction: the row lands whole or not at all.
                Upsert(key, value);
            }
            catch (SqliteException e)
            {
                FallBackToMemory($"writing '{key}'", e);
            }
        }
        cache.Set(key, value);
    }

    private void Upsert(string key, in StoredValue value)
    {
        upsert!.Parameters[0].Value = key;
        upsert.Parameters[1].Value = (int)value.Kind;
        upsert.Parameters[2].Value = value.Kind switch
        {
            ValueKind.Int => value.Int,
            ValueKind.Float => BitConverter.SingleToInt32Bits(value.Float),
            _ => value.Text!,
        };
        upsert.ExecuteNonQuery();
    }

    private void FallBackToMemory(string action, SqliteException e)
    {
        DebugLog.Warning($"{LogPrefix}{action} to '{FilePath}' failed ({Describe(e)}); {MemoryOnly} from now on.");
        CloseFile();
    }

    private void CloseFile()
    {
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        connection?.Dispose();
        upsert = delete = deleteAll = null;
        connection = null;
    }

    private static SqliteKeyValueStore Finish(SqliteKeyValueStore store, SqliteConnection link)
    {
        store.connection = link;
        store.upsert = link.CreateCommand();
        store.upsert.CommandText =
            "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        store.upsert.Parameters.Add("$key", SqliteType.Text);
        store.upsert.Parameters.Add("$kind", SqliteType.Integer);
        store.upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        store.delete = link.CreateCommand();
        store.delete.CommandText = "DELETE FROM entries WHERE key = $key";
        store.delete.Parameters.Add("$key", SqliteType.Text);
        store.deleteAll = link.CreateCommand();
        store.deleteAll.CommandText = "DELETE FROM entries";
        return store;
    }

    private enum Outcome { Attached, Corrupt, Locked, Unavailable }

    private sealed class CorruptStoreException(string reason) : Exception(reason);

    /// <summary>Opens, checks and loads the file; on any failure closes it again and says which kind.</summary>
    private static (Outcome, SqliteConnection?, string) Attach(string path, ValueCache into)
    {
        SqliteConnection? link = null;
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
            if (check != "ok") throw new CorruptStoreException($"integrity check failed: {check}");

            bool isNew = CheckSchema(link);

            // Write-ahead log: a commit appends to the log and needs one sync (FULL syncs the log on every
            // commit, so the write is durable when the call returns), where a rollback journal needs
            // several syncs of two files; writes happen during play, so the shorter stall matters. A crash
            // mid-commit leaves the database itself untouched. Switched only after the schema check, so a
            // foreign file is moved aside exactly as it was found.
            string? mode = Scalar(link, "PRAGMA journal_mode = WAL")?.ToString();
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                return Fail(link, Outcome.Unavailable, $"journal mode stayed '{mode}'");
            Scalar(link, "PRAGMA synchronous = FULL");

            using (var transaction = link.BeginTransaction())
            {
                // Taking the write lock here finds a read-only or locked file at open, not at the first save.
                if (isNew)
                {
                    Execute(link, transaction, CreateTableSql);
                    Execute(link, transaction, $"PRAGMA application_id = {ApplicationId}");
                    Execute(link, transaction, $"PRAGMA user_version = {SchemaVersion}");
                }
                Load(link, transaction, into);
                transaction.Commit();
            }
            return (Outcome.Attached, link, "");
        }
        catch (CorruptStoreException e)
        {
            return Fail(link, Outcome.Corrupt, e.Message);
        }
        catch (SqliteException e)
        {
            var outcome = (e.SqliteErrorCode & 0xFF) switch
            {
                11 or 26 => Outcome.Corrupt, // SQLITE_CORRUPT, SQLITE_NOTADB
                5 or 6 => Outcome.Locked, // SQLITE_BUSY, SQLITE_LOCKED
                _ => Outcome.Unavailable, // read-only, cannot open, I/O error, disk full, ...
            };
            string reason = Describe(e);
            if (outcome == Outcome.Unavailable) reason += WhyNotWritable(path);
            return Fail(link, outcome, reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(link, Outcome.Unavailable, e.Message);
        }

        (Outcome, SqliteConnection?, string) Fail(SqliteConnection? open, Outcome outcome, string reason)
        {
            open?.Dispose();
            into.Clear();
            return (outcome, null, reason);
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

    /// <summary>True for an empty database (new or zero-length file); throws when it is not ours.</summary>
    private static bool CheckSchema(SqliteConnection link)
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

        if (objects.Count == 0 && applicationId == 0 && version == 0) return true;
        if (applicationId != ApplicationId)
            throw new CorruptStoreException($"not a saved-data file: application id {applicationId}, {objects.Count} schema objects");
        if (version != SchemaVersion)
            throw new CorruptStoreException($"saved-data layout version {version}, this game reads version {SchemaVersion}");
        if (objects.Count != 1 || objects[0] != ("table", "entries", CreateTableSql))
            throw new CorruptStoreException($"unexpected tables: {string.Join(", ", objects.Select(o => o.name))}");
        return false;
    }

    private static void Load(SqliteConnection link, SqliteTransaction transaction, ValueCache into)
    {
        using var command = link.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT key, kind, typeof(value), value FROM entries";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            string type = reader.GetString(2);
            StoredValue value;
            if ((kind == (long)ValueKind.Int || kind == (long)ValueKind.Float) && type == "integer")
            {
                long number = reader.GetInt64(3);
                if (number < int.MinValue || number > int.MaxValue)
                    throw new CorruptStoreException($"key '{key}' holds {number}, which is not a 32-bit value");
                value = kind == (long)ValueKind.Int
                    ? StoredValue.OfInt((int)number)
                    : StoredValue.OfFloat(BitConverter.Int32BitsToSingle((int)number));
            }
            else if (kind == (long)ValueKind.String && type == "text")
            {
                value = StoredValue.OfString(reader.GetString(3));
            }
            else
            {
                throw new CorruptStoreException($"key '{key}' has kind {kind} with a value of type {type}");
            }
            into.Set(key, value);
        }
    }

    /// <summary>Moves the file and its journals to a dated name that nothing holds yet; returns that name.</summary>
    private static string MoveAside(string path, DateTime utcNow)
    {
        // UTC so the names sort in the order things happened, across time zones and clock changes.
        string stem = path + ".corrupt-" + utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 1; ; attempt++)
        {
            string target = attempt == 1 ? stem : $"{stem}-{attempt}";
            if (Taken(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
            }
            catch (IOException) when (Taken(target))
            {
                continue; // someone took the name between the look and the move
            }
            // Journals that SQLite did not clear away belong to the old file, not to the new store.
            foreach (string suffix in JournalSuffixes)
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix, overwrite: false);
            return target;
        }

        static bool Taken(string target)
        {
            if (File.Exists(target) || Directory.Exists(target)) return true;
            foreach (string suffix in JournalSuffixes)
                if (File.Exists(target + suffix)) return true;
            return false;
        }
    }

    private static object? Scalar(SqliteConnection link, string sql)
    {
        using var command = link.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection link, SqliteTransaction transaction, string sql)
    {
        using var command = link.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Describe(SqliteException e) => e.Message.TrimEnd('.');
}
