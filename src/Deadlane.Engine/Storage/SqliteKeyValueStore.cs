using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Deadlane.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Deadlane.Engine.Storage;

/// <summary>
/// The saved-data file: an <see cref="IKeyValueStore"/> kept in one SQLite database, with every value also
/// held in memory so reads during play never touch the disk.
/// Contract:
/// - <see cref="Open(string)"/> never throws for a bad file. A file that is not a database, cannot be read as
///   one (a damaged header or schema included), fails its integrity check, or holds anything but this store's
///   table and rows is set aside: moved to "NAME.corrupt-yyyyMMdd-HHmmss" (UTC; "-2", "-3" appended rather than
///   overwrite anything) with any journal files still beside it, one warning names both paths, and the store
///   starts empty at NAME.
/// - Every row carries a checksum of its key, kind and value. A file that is sound but holds rows that fail it
///   is copied to such a name first; those rows are then dropped from the file, with one warning, and every
///   other value is kept. A value is never read back other than it was written. A file of the layout before
///   checksums is given them on open (its rows are taken as they are, once).
/// - A file that is locked by another process or cannot be written (read-only) is read from a copy: the game
///   plays with its saved progress, <see cref="IsPersistent"/> and <see cref="IsSaving"/> are false, and one
///   warning says that new progress will not be kept. A place where no file can be made gives an empty store
///   in memory, the same way.
/// - Every Set and Delete is one SQLite transaction, committed and synced (synchronous FULL) before the call
///   returns: after a crash a value is either wholly there or not at all. A write to the same value as held is
///   skipped. A <see cref="Write"/> batch is one transaction too: after a crash either all of its keys hold
///   their new values or none does; a batch that changes nothing touches no file.
/// - A write that fails (disk full, I/O error) returns as if it had been stored: memory holds the value, one
///   warning is logged, <see cref="IsSaving"/> turns false and <see cref="SavingChanged"/> is raised. Every later
///   write, and <see cref="Checkpoint"/>, tries again to write everything kept back, in one transaction; once that
///   works, saving is back on (and <see cref="SavingChanged"/> raised again).
/// - <see cref="Checkpoint"/> moves the write-ahead log into the main file, so that little lives only in the log;
///   call it at quiet moments (a scene load, a pause, quitting).
/// - Reads are dictionary look-ups and allocate nothing.
/// - Main thread only. Dispose makes a last attempt at anything kept back, then closes the file; any use
///   afterwards throws <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    public const string DefaultFileName = "progress.db";

    // "DLKV" in the file header: a database of another program is never taken for ours.
    internal const int ApplicationId = 0x444C4B56;
    internal const int SchemaVersion = 2;
    internal const int UncheckedSchemaVersion = 1;

    // Floats are stored as their 32 bits in an integer: SQLite turns a NaN REAL into NULL, and bits keep
    // -0 and every payload exact. STRICT and the CHECK keep a stray write from storing a value the loader
    // would have to guess about; WITHOUT ROWID because the key is the only thing we look rows up by.
    // The checksum (see RowChecksum) catches a damaged page that SQLite's own checks take for a good one.
    internal const string CreateTableSql =
        "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY NOT NULL, checksum INTEGER NOT NULL, " +
        "CHECK ((kind IN (1, 2) AND typeof(value) = 'integer') OR (kind = 3 AND typeof(value) = 'text'))) " +
        "STRICT, WITHOUT ROWID";

    /// <summary>The table of files written before rows carried checksums; such a file is brought up to date on open.</summary>
    internal const string UncheckedTableSql =
        "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY NOT NULL, " +
        "CHECK ((kind IN (1, 2) AND typeof(value) = 'integer') OR (kind = 3 AND typeof(value) = 'text'))) " +
        "STRICT, WITHOUT ROWID";

    private const string LogPrefix = "Saved data: ";
    private const string MemoryOnly = "using an in-memory store, progress of this run will not be saved";
    private const string ReadInOnly = "playing with the saved progress read from it; new progress of this run will not be kept";
    private static readonly string[] JournalSuffixes = { "-wal", "-journal", "-shm" };
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ValueCache cache;
    private readonly KeyValueBatch batch = new();
    // Keys whose value (or absence) in memory has not reached the file yet, and whether a DeleteAll has not.
    private readonly HashSet<string> keptBack = new(StringComparer.Ordinal);
    private bool wipeKeptBack;
    // The file still has the layout before checksums (bringing it up to date failed at open); the next save does it.
    private bool unmigrated;
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private SqliteCommand? deleteAll;
    private bool disposed;

    private SqliteKeyValueStore(string filePath, string? setAsidePath, ValueCache cache, string? saveProblem = null)
    {
        this.cache = cache;
        FilePath = filePath;
        SetAsidePath = setAsidePath;
        SaveProblem = saveProblem;
    }

    /// <summary>The full path of the store file (also when the store fell back to memory).</summary>
    public string FilePath { get; }

    /// <summary>True while the store has its file open for writing (it may be behind, see <see cref="IsSaving"/>).</summary>
    public bool IsPersistent => connection is not null;

    /// <summary>True while every write has reached the file; false while writes are kept back or cannot be kept at all.</summary>
    public bool IsSaving => connection is not null && !IsBehind;

    /// <summary>While <see cref="IsSaving"/> is false: why, in a few words a player understands ("the disk is full").</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Raised when <see cref="IsSaving"/> changes after open.</summary>
    public event Action? SavingChanged;

    /// <summary>Where a damaged file found at open was kept (moved, or copied before its damaged rows were dropped), or null.</summary>
    public string? SetAsidePath { get; private set; }

    private bool IsBehind => keptBack.Count > 0 || wipeKeptBack || unmigrated;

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
        var found = Attach(path, loaded);
        if (found.Outcome == Outcome.Attached)
        {
            var store = Finish(new SqliteKeyValueStore(path, null, loaded), found.Link!);
            store.Settle(found, utcNow);
            return store;
        }

        if (found.Outcome != Outcome.Corrupt) return ReadInWithoutSaving(path, found);

        string movedTo;
        try
        {
            movedTo = MoveAside(path, utcNow());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning($"{LogPrefix}'{path}' is corrupt ({found.Reason}) and could not be moved aside ({e.Message}); {MemoryOnly}.");
            return new SqliteKeyValueStore(path, null, new ValueCache(), NotWritable);
        }

        var fresh = new ValueCache();
        var again = Attach(path, fresh);
        if (again.Outcome == Outcome.Attached)
        {
            DebugLog.Warning($"{LogPrefix}'{path}' is corrupt ({found.Reason}); moved it to '{movedTo}' and started with empty saved data.");
            return Finish(new SqliteKeyValueStore(path, movedTo, fresh), again.Link!);
        }

        again.Link?.Dispose();
        DebugLog.Warning($"{LogPrefix}'{path}' is corrupt ({found.Reason}); moved it to '{movedTo}', but a new store could not be " +
                         $"started there ({again.Reason}); {MemoryOnly}.");
        return new SqliteKeyValueStore(path, movedTo, new ValueCache(), NotWritable);
    }

    public void SetInt(string key, int value)
    {
        StoreArguments.CheckKeyForWrite(key);
        Set(key, StoredValue.OfInt(value));
    }

    public void SetFloat(string key, float value)
    {
        StoreArguments.CheckKeyForWrite(key);
        Set(key, StoredValue.OfFloat(value));
    }

    public void SetString(string key, string value)
    {
        StoreArguments.CheckKeyForWrite(key);
        StoreArguments.CheckText(value);
        Set(key, StoredValue.OfString(value));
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
        if (!cache.Remove(key) || connection is null) return;
        if (IsBehind)
        {
            keptBack.Add(key);
            TryCatchUp();
            return;
        }
        try
        {
            delete!.Parameters[0].Value = key;
            delete.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            keptBack.Add(key);
            StopSaving($"deleting '{key}'", e);
        }
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (cache.Count == 0) return;
        cache.Clear();
        if (connection is null) return;
        if (IsBehind)
        {
            // Whatever was kept back is gone from memory now too: one wipe stands for all of it.
            keptBack.Clear();
            wipeKeptBack = true;
            TryCatchUp();
            return;
        }
        try
        {
            deleteAll!.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            wipeKeptBack = true;
            StopSaving("deleting every key", e);
        }
    }

    public void Write(Action<IKeyValueBatch> writes)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        batch.Collect(writes);
        try
        {
            var entries = batch.Entries;
            bool changes = ChangesAnything(entries);
            // Behind already: the batch joins what is kept back and goes with it, once memory holds it.
            bool joinKeptBack = changes && connection is not null && IsBehind;
            if (changes && connection is not null && !joinKeptBack) WriteToFile(entries, connection);
            foreach (var entry in entries)
            {
                if (entry.Value is { } value) cache.Set(entry.Key, value);
                else cache.Remove(entry.Key);
            }
            if (joinKeptBack)
            {
                foreach (var entry in entries) keptBack.Add(entry.Key);
                TryCatchUp();
            }
        }
        finally
        {
            batch.Close();
        }
    }

    /// <summary>
    /// Writes anything kept back, then moves the write-ahead log into the main file and empties it, so that a
    /// damaged byte in the log cannot take recent progress with it. True when everything is in the main file.
    /// Cheap when nothing was written since the last one; meant for quiet moments, not for every frame.
    /// </summary>
    public bool Checkpoint()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (connection is null || !TryCatchUp()) return false;
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            using var reader = command.ExecuteReader();
            return reader.Read() && reader.GetInt64(0) == 0;
        }
        catch (SqliteException e)
        {
            // Nothing is lost: the log still holds every commit, and the next checkpoint tries again.
            DebugLog.Log($"{LogPrefix}checkpoint of '{FilePath}' did not complete ({Describe(e)}).");
            return false;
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
            Enlist(transaction);
            try
            {
                foreach (var entry in entries)
                {
                    if (entry.Value is { } value) Upsert(entry.Key, value);
                    else Delete(entry.Key);
                }
                // Not committed means rolled back when the transaction is disposed: none of the batch lands.
                transaction.Commit();
            }
            finally
            {
                Enlist(null);
            }
        }
        catch (SqliteException e)
        {
            foreach (var entry in entries) keptBack.Add(entry.Key);
            StopSaving($"writing {entries.Count} keys at once", e);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (connection is not null && IsBehind && !TryCatchUp())
            DebugLog.Warning($"{LogPrefix}{(unmigrated ? cache.Count : keptBack.Count + (wipeKeptBack ? 1 : 0))} changes could not be written to '{FilePath}' " +
                             $"({SaveProblem}) and are lost with this run.");
        CloseFile();
    }

    private void Set(string key, in StoredValue value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (cache.TryGet(key, out var held) && held.SameAs(value)) return;
        cache.Set(key, value);
        if (connection is null) return;
        if (IsBehind)
        {
            keptBack.Add(key);
            TryCatchUp();
            return;
        }
        try
        {
            // One statement in autocommit mode is one transaction: the row lands whole or not at all.
            Upsert(key, value);
        }
        catch (SqliteException e)
        {
            keptBack.Add(key);
            StopSaving($"writing '{key}'", e);
        }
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
        upsert.Parameters[3].Value = RowChecksum.Of(key, value);
        upsert.ExecuteNonQuery();
    }

    private void Delete(string key)
    {
        delete!.Parameters[0].Value = key;
        delete.ExecuteNonQuery();
    }

    private void Enlist(SqliteTransaction? transaction)
    {
        upsert!.Transaction = transaction;
        delete!.Transaction = transaction;
        deleteAll!.Transaction = transaction;
    }

    /// <summary>
    /// Writes what memory holds for every key kept back (and a kept-back wipe first) in one transaction, so the
    /// file goes from its last good state to the present one at once. True when nothing is kept back any more.
    /// </summary>
    private bool TryCatchUp()
    {
        if (connection is null) return false;
        if (!IsBehind) return true;
        int changes = unmigrated ? cache.Count : keptBack.Count + (wipeKeptBack ? 1 : 0);
        try
        {
            using var transaction = connection.BeginTransaction();
            Enlist(transaction);
            try
            {
                if (unmigrated)
                {
                    // Writes every key held, so nothing else kept back needs writing.
                    Migrate(connection, transaction);
                }
                else
                {
                    if (wipeKeptBack) deleteAll!.ExecuteNonQuery();
                    foreach (string key in keptBack)
                    {
                        if (cache.TryGet(key, out var value)) Upsert(key, value);
                        else Delete(key);
                    }
                }
                transaction.Commit();
            }
            finally
            {
                Enlist(null);
            }
        }
        catch (SqliteException)
        {
            // Still failing: already said once; the next write tries again.
            return false;
        }
        keptBack.Clear();
        wipeKeptBack = unmigrated = false;
        SaveProblem = null;
        DebugLog.Log($"{LogPrefix}'{FilePath}' can be written again; the {changes} changes kept back are saved.");
        SavingChanged?.Invoke();
        return true;
    }

    private void StopSaving(string action, SqliteException e)
    {
        SaveProblem = Problem(e);
        DebugLog.Warning($"{LogPrefix}{action} to '{FilePath}' failed ({Describe(e)}); progress is not being saved for now, " +
                         "it is kept in memory and written with the next save that works.");
        SavingChanged?.Invoke();
    }

    private const string NotWritable = "the saved data cannot be written";

    private static string Problem(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        13 => "the disk is full", // SQLITE_FULL
        8 => "the saved-data file has become read-only", // SQLITE_READONLY
        _ => NotWritable,
    };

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

    /// <summary>
    /// After a sound open: gives a file of the older layout its checksums, or drops the rows that failed theirs
    /// once a copy of the file as found is kept aside. Memory already holds exactly the rows that passed.
    /// At most one warning.
    /// </summary>
    private void Settle(in Attached found, Func<DateTime> utcNow)
    {
        unmigrated = found.Version != SchemaVersion;
        if (found.Damaged.Count == 0 && !unmigrated) return;

        string? copyProblem = null;
        if (found.Damaged.Count > 0)
        {
            try
            {
                SetAsidePath = CopyAside(FilePath, utcNow());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                copyProblem = e.Message;
            }
        }

        // Without a copy the file is left as it is, so that nothing is lost that a later run could still keep.
        string? writeProblem = null;
        if (copyProblem is null)
        {
            try
            {
                using var transaction = connection!.BeginTransaction();
                if (unmigrated) Migrate(connection, transaction);
                else DropRows(connection, transaction, found.Damaged);
                transaction.Commit();
                unmigrated = false;
            }
            catch (SqliteException e)
            {
                writeProblem = Describe(e);
                SaveProblem = Problem(e);
            }
        }
        if (unmigrated) SaveProblem ??= NotWritable;

        if (found.Damaged.Count == 0)
        {
            if (writeProblem is null) return;
            DebugLog.Warning($"{LogPrefix}'{FilePath}' could not be given this game's layout ({writeProblem}); its saved progress is " +
                             "read in, and progress is kept in memory until a save works.");
            return;
        }
        string rows = $"{found.Damaged.Count} damaged {(found.Damaged.Count == 1 ? "entry" : "entries")} ({Names(found.Damaged)})";
        if (copyProblem is not null)
            DebugLog.Warning($"{LogPrefix}'{FilePath}' holds {rows} that failed their checksum; they are left out, and left in the file " +
                             $"because a copy of it could not be kept ({copyProblem}).");
        else if (writeProblem is not null)
            DebugLog.Warning($"{LogPrefix}'{FilePath}' holds {rows} that failed their checksum; kept a copy of the file at '{SetAsidePath}' " +
                             $"and left them out, but could not remove them from the file ({writeProblem}).");
        else
            DebugLog.Warning($"{LogPrefix}'{FilePath}' held {rows} that failed their checksum; kept a copy of the file at '{SetAsidePath}' " +
                             "and dropped them, the rest of the saved data is as it was.");
    }

    /// <summary>The older layout to this one: a new table with a checksum on every row that was read in.</summary>
    private void Migrate(SqliteConnection link, SqliteTransaction transaction)
    {
        // Renamed first, so that the new table is created by exactly CreateTableSql, which the schema check compares.
        Execute(link, transaction, "ALTER TABLE entries RENAME TO entries_unchecked");
        Execute(link, transaction, CreateTableSql);
        Execute(link, transaction, "DROP TABLE entries_unchecked");
        Execute(link, transaction, $"PRAGMA user_version = {SchemaVersion}");
        upsert!.Transaction = transaction;
        try
        {
            foreach (string key in cache.Keys)
            {
                cache.TryGet(key, out var value);
                Upsert(key, value);
            }
        }
        finally
        {
            upsert.Transaction = null;
        }
    }

    private static void DropRows(SqliteConnection link, SqliteTransaction transaction, List<byte[]> keys)
    {
        using var command = link.CreateCommand();
        command.Transaction = transaction;
        // By the key's bytes: a damaged key may not even be valid text.
        command.CommandText = "DELETE FROM entries WHERE CAST(key AS BLOB) = $key";
        var parameter = command.Parameters.Add("$key", SqliteType.Blob);
        foreach (byte[] key in keys)
        {
            parameter.Value = key;
            command.ExecuteNonQuery();
        }
    }

    private static string Names(List<byte[]> keys)
    {
        var names = keys.Take(3).Select(k =>
        {
            try
            {
                string text = StrictUtf8.GetString(k);
                return text.Length <= 40 && !text.Any(char.IsControl) ? $"'{text}'" : "an unreadable key";
            }
            catch (DecoderFallbackException)
            {
                return "an unreadable key";
            }
        });
        return string.Join(", ", names) + (keys.Count > 3 ? ", ..." : "");
    }

    /// <summary>
    /// A file that cannot be written here: read its saved progress from a copy, so the game plays on with it,
    /// and keep everything of this run in memory. The file itself is left exactly as it is.
    /// </summary>
    private static SqliteKeyValueStore ReadInWithoutSaving(string path, in Attached found)
    {
        found.Link?.Dispose();
        string what = found.Outcome == Outcome.Locked ? "is in use by another process" : "cannot be opened for writing";
        string problem = found.Outcome == Outcome.Locked ? "another copy of the game is using the saved data"
            : found.ReadOnly ? "the saved-data file is read-only" : NotWritable;

        var (readIn, readProblem) = ReadCopy(path);
        if (readIn is not null)
        {
            DebugLog.Warning($"{LogPrefix}'{path}' {what} ({found.Reason}); {ReadInOnly}.");
            return new SqliteKeyValueStore(path, null, readIn, problem);
        }
        string unread = readProblem is null ? "" : $"; its saved progress could not be read either ({readProblem})";
        DebugLog.Warning($"{LogPrefix}'{path}' {what} ({found.Reason}){unread}; {MemoryOnly}.");
        return new SqliteKeyValueStore(path, null, new ValueCache(), problem);
    }

    /// <summary>
    /// Reads the values of the file and its log through a private copy in the temp folder: SQLite cannot read a
    /// file that another process holds exclusively, or a log it may not create a lock beside. Plain reads can.
    /// Null (with why) when there is no file or the copy is not a sound store; rows that fail their checksum are left out.
    /// </summary>
    private static (ValueCache? values, string? problem) ReadCopy(string path)
    {
        if (!File.Exists(path)) return (null, null);
        string folder = Path.Combine(Path.GetTempPath(), $"deadlane-read-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            string copy = Path.Combine(folder, DefaultFileName);
            CopyShared(path, copy);
            foreach (string suffix in JournalSuffixes)
                if (suffix != "-shm" && File.Exists(path + suffix)) CopyShared(path + suffix, copy + suffix);

            var values = new ValueCache();
            var read = Attach(copy, values);
            read.Link?.Dispose();
            return read.Outcome == Outcome.Attached ? (values, null) : (null, read.Reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void CopyShared(string from, string to)
    {
        using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var target = new FileStream(to, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        source.CopyTo(target);
        target.Flush(flushToDisk: true);
    }

    private enum Outcome { Attached, Corrupt, Locked, Unavailable }

    /// <summary>What <see cref="Attach"/> found: on success the open link, the layout version and the rows that failed their checks.</summary>
    private readonly record struct Attached(Outcome Outcome, SqliteConnection? Link, string Reason, int Version, List<byte[]> Damaged, bool ReadOnly);

    private sealed class CorruptStoreException(string reason) : Exception(reason);

    /// <summary>Opens, checks and loads the file; on any failure closes it again and says which kind.</summary>
    private static Attached Attach(string path, ValueCache into)
    {
        SqliteConnection? link = null;
        var damaged = new List<byte[]>();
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
                return Fail(link, Outcome.Unavailable, $"journal mode stayed '{mode}'");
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
                    Load(link, transaction, version, into, damaged);
                }
                transaction.Commit();
            }
            return new Attached(Outcome.Attached, link, "", version, damaged, false);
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
            return Fail(link, outcome, reason, readOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(link, Outcome.Unavailable, e.Message);
        }

        Attached Fail(SqliteConnection? open, Outcome outcome, string reason, bool readOnly = false)
        {
            open?.Dispose();
            into.Clear();
            return new Attached(outcome, null, reason, 0, damaged, readOnly);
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
            throw new CorruptStoreException($"unexpected tables: {string.Join(", ", objects.Select(o => o.name))}");
        // The header says how text is stored; a damaged one would have SQLite hand back every key changed.
        string? encoding = Scalar(link, "PRAGMA encoding")?.ToString();
        if (encoding != "UTF-8") throw new CorruptStoreException($"text encoding {encoding}");
        return (int)version;
    }

    /// <summary>
    /// Reads every row into <paramref name="into"/> from its exact bytes; a row that fails its checks (its checksum,
    /// a key or text that is not UTF-8, a kind that does not fit its value) goes to <paramref name="damaged"/> instead.
    /// </summary>
    private static void Load(SqliteConnection link, SqliteTransaction transaction, int version, ValueCache into, List<byte[]> damaged)
    {
        using var command = link.CreateCommand();
        command.Transaction = transaction;
        string checksum = version == SchemaVersion ? "checksum, typeof(checksum)" : "NULL, 'null'";
        command.CommandText =
            "SELECT CAST(key AS BLOB), kind, typeof(value), " +
            $"CASE typeof(value) WHEN 'text' THEN CAST(value AS BLOB) ELSE value END, {checksum} FROM entries";
        using var reader = command.ExecuteReader();
        Span<byte> number = stackalloc byte[4];
        while (reader.Read())
        {
            byte[] keyBytes = Bytes(reader, 0);
            if (!TryReadRow(reader, keyBytes, version, number, out string key, out var value)) damaged.Add(keyBytes);
            else into.Set(key, value);
        }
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

    private static byte[] Bytes(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) ? Array.Empty<byte>() : (byte[])reader.GetValue(column);

    /// <summary>Moves the file and its journals to a dated name that nothing holds yet; returns that name.</summary>
    private static string MoveAside(string path, DateTime utcNow) => SetAside(path, utcNow, static (from, to) => File.Move(from, to, overwrite: false));

    /// <summary>Copies the file and its log to a dated name that nothing holds yet, leaving them in place; returns that name.</summary>
    private static string CopyAside(string path, DateTime utcNow) => SetAside(path, utcNow, CopyShared);

    private static string SetAside(string path, DateTime utcNow, Action<string, string> transfer)
    {
        // UTC so the names sort in the order things happened, across time zones and clock changes.
        string stem = path + ".corrupt-" + utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 1; ; attempt++)
        {
            string target = attempt == 1 ? stem : $"{stem}-{attempt}";
            if (Taken(target)) continue;
            try
            {
                transfer(path, target);
            }
            catch (IOException) when (Taken(target))
            {
                continue; // someone took the name between the look and the move
            }
            // Journals that SQLite did not clear away belong to the old file, not to the new store.
            foreach (string suffix in JournalSuffixes)
                if (File.Exists(path + suffix)) transfer(path + suffix, target + suffix);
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

    private static string Describe(SqliteException e) => OneLine(e.Message.TrimEnd('.'));

    /// <summary>SQLite's reports can run to many lines (one per damaged cell); the log gets one line with the first few.</summary>
    private static string OneLine(string text)
    {
        var parts = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(p => !p.StartsWith("***", StringComparison.Ordinal)).ToList();
        string line = string.Join("; ", parts.Take(3)) + (parts.Count > 3 ? $"; and {parts.Count - 3} more" : "");
        return line.Length <= 300 ? line : line[..300] + "...";
    }
}
