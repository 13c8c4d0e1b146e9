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
///   starts at NAME with every row of the old file (and its log) that still passes its checksum, saying how many. A
///   main file cut to less than a page beside a log that holds saves is such a file (SQLite would take it for new).
/// - Every row carries a checksum of its key, kind and value. A file that is sound but holds rows that fail it
///   is copied to such a name first; those rows are then dropped from the file, with one warning, and every
///   other value is kept. A value is never read back other than it was written. A file of the layout before
///   checksums is given them on open (its rows are taken as they are, once); when it is cut short, the rows its missing
///   end reaches are damaged rows (see <see cref="RowsOnTheCut"/>), never read as 0.
/// - Every commit also counts itself, in a row of the file and in the side file NAME-commits (written after the commit
///   returns, not synced). A file that holds fewer commits than the side file saw lost the rest with a damaged or cut
///   write-ahead log: a copy of the file and its log is kept as above and one warning says how many saves were lost.
/// - A file that is locked by another process or cannot be written (read-only) is read from a copy: the game
///   plays with its saved progress, <see cref="IsPersistent"/> and <see cref="IsSaving"/> are false, and one
///   warning says that new progress will not be kept. A place where no file can be made gives an empty store
///   in memory, the same way. A first start on a full disk (no saved progress to read) instead waits for room: memory
///   holds everything, <see cref="SaveProblem"/> is "the disk is full", and the first write that finds room makes the file
///   and writes it all, as a store behind on a full disk does.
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
public sealed partial class SqliteKeyValueStore : IKeyValueStore, IDisposable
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
    // SQLite's files beside the store, and the count of saves: they belong to the file and go where it goes.
    private static readonly string[] JournalSuffixes = { "-wal", "-journal", "-shm", CommitsSuffix };
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ValueCache cache;
    private readonly KeyValueBatch batch = new();
    // Keys whose value (or absence) in memory has not reached the file yet, and whether a DeleteAll has not.
    private readonly HashSet<string> keptBack = new(StringComparer.Ordinal);
    private bool wipeKeptBack;
    // The file still has the layout before checksums (bringing it up to date failed at open); the next save does it.
    private bool unmigrated;
    // The file could not be made at open (a full disk): every save tries to make it, then writes what is kept back.
    private bool pendingCreate;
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

    private bool IsBehind => keptBack.Count > 0 || wipeKeptBack || unmigrated || pendingCreate;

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

        // A file that is there, even empty, has held saves if the side file counted any; one that is gone was deleted.
        bool existed = File.Exists(path);
        long? seen = ReadCommitsFile(path + CommitsSuffix);
        var loaded = new ValueCache();
        var found = CutUnderItsLog(path, seen) is { } cut
            ? new Attached(Outcome.Corrupt, null, $"the file is {cut}", 0, new List<byte[]>(), false)
            : Attach(path, loaded);
        if (found.Outcome == Outcome.Attached)
        {
            var store = Finish(new SqliteKeyValueStore(path, null, loaded), found.Link!, found.Commits ?? 0);
            long lost = store.CountLostCommits(existed ? seen : null, found.Commits ?? 0);
            store.Settle(found, utcNow, lost);
            return store;
        }

        if (found.Outcome != Outcome.Corrupt)
        {
            // A first start on a full disk has nothing to read in: it waits for room rather than give up on saving.
            if (found.DiskFull && ReadCopy(path) is { problem: null } copy && (copy.values is null || copy.values.Count == 0))
                return WaitForRoom(path, found);
            return ReadInWithoutSaving(path, found);
        }

        return SetAsideAndStartAgain(path, found, utcNow);
    }

    public void SetInt(string key, int value)
    {
        StoreArguments.CheckKeyForWrite(key);
        Set(key, StoredValue.OfInt(value));
    }

    public void SetFloat(string key, float value)
    {
        StoreArguments.CheckKeyForWrite(key);
        StoreArguments.CheckFinite(value);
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
        if (!cache.Remove(key) || (connection is null && !pendingCreate)) return;
        if (IsBehind)
        {
            keptBack.Add(key);
            TryCatchUp();
            return;
        }
        try
        {
            ChangeOne(key, null);
        }
        catch (SqliteException e)
        {
            keptBack.Add(key);
            StopSaving($"deleting {MessageText.Quote(key)}", e);
        }
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (cache.Count == 0) return;
        cache.Clear();
        if (connection is null && !pendingCreate) return;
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
            ChangeOne(null, null);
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
            bool joinKeptBack = changes && (connection is not null || pendingCreate) && IsBehind;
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

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if ((connection is not null || pendingCreate) && IsBehind && !TryCatchUp())
            DebugLog.Warning($"{LogPrefix}{(unmigrated ? cache.Count : keptBack.Count + (wipeKeptBack ? 1 : 0))} changes could not be written to {MessageText.Quote(FilePath)} " +
                             $"({SaveProblem}) and are lost with this run.");
        CloseFile();
    }
}
