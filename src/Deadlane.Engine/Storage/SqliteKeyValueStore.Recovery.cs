using System.Globalization;
using System.Text;
using Deadlane.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Deadlane.Engine.Storage;

// What open does with a file it cannot use as found: brings an older layout up to date, sets a damaged
// file aside, and reads a file it may not write from a copy.
public sealed partial class SqliteKeyValueStore
{
    /// <summary>
    /// After a sound open: gives a file of the older layout its checksums, or drops the rows that failed theirs
    /// once a copy of the file as found is kept aside. Memory already holds exactly the rows that passed.
    /// <paramref name="lost"/> saves the side file counted are not in the file (its log was damaged or cut): a copy of
    /// the file and its log is kept, and the warning says so. At most one warning.
    /// </summary>
    private void Settle(in Attached found, Func<DateTime> utcNow, long lost)
    {
        unmigrated = found.Version != SchemaVersion;
        int damaged = found.Damaged.Count;
        if (damaged == 0 && !unmigrated && lost == 0) return;

        string? copyProblem = null;
        if (damaged > 0 || lost > 0)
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
        if (copyProblem is null && (damaged > 0 || unmigrated))
        {
            try
            {
                using var transaction = connection!.BeginTransaction();
                if (unmigrated) Migrate(connection, transaction);
                else DropRows(connection, transaction, found.Damaged);
                CommitCounted(transaction);
                unmigrated = false;
            }
            catch (SqliteException e)
            {
                writeProblem = Describe(e);
                SaveProblem = Problem(e);
            }
        }
        if (unmigrated) SaveProblem ??= NotWritable;

        if (damaged == 0 && lost == 0)
        {
            if (writeProblem is null) return;
            DebugLog.Warning($"{LogPrefix}{MessageText.Quote(FilePath)} could not be given this game's layout ({writeProblem}); its saved progress is " +
                             "read in, and progress is kept in memory until a save works.");
            return;
        }

        string saves = lost == 1 ? "its last save" : $"its last {lost} saves";
        string lostText = $"lost {saves}: its write-ahead log was damaged or cut short, so the saved progress is as it was before " +
                          $"{(lost == 1 ? "that save" : "them")}, and those saved changes cannot be brought back";
        if (damaged == 0)
        {
            DebugLog.Warning(copyProblem is null
                ? $"{LogPrefix}{MessageText.Quote(FilePath)} {lostText}; kept a copy of the file and its log at {MessageText.Quote(SetAsidePath)}."
                : $"{LogPrefix}{MessageText.Quote(FilePath)} {lostText}; a copy of the file and its log could not be kept ({copyProblem}).");
            return;
        }

        string failed = found.Version == SchemaVersion ? "failed their checksum" : found.Cut ? $"{(damaged == 1 ? "was" : "were")} cut off with the end of the file" : "failed their checks";
        string rows = $"{damaged} damaged {(damaged == 1 ? "entry" : "entries")} ({Names(found.Damaged)})";
        string also = lost > 0 ? $", and {lostText}" : "";
        if (copyProblem is not null)
            DebugLog.Warning($"{LogPrefix}{MessageText.Quote(FilePath)} holds {rows} that {failed}{also}; they are left out, and left in the file " +
                             $"because a copy of it could not be kept ({copyProblem}).");
        else if (writeProblem is not null)
            DebugLog.Warning($"{LogPrefix}{MessageText.Quote(FilePath)} holds {rows} that {failed}{also}; kept a copy of the file at {MessageText.Quote(SetAsidePath)} " +
                             $"and left them out, but could not remove them from the file ({writeProblem}).");
        else
            DebugLog.Warning($"{LogPrefix}{MessageText.Quote(FilePath)} held {rows} that {failed}{also}; kept a copy of the file at {MessageText.Quote(SetAsidePath)} " +
                             "and dropped them, the rest of the saved data is as it was.");
    }

    /// <summary>
    /// A damaged file: moved aside with its log, a new file started in its place with whatever rows of the old one still
    /// pass their checksums (see <see cref="Salvage"/>), and one warning that names both paths.
    /// </summary>
    private static SqliteKeyValueStore SetAsideAndStartAgain(string path, in Attached found, Func<DateTime> utcNow)
    {
        string movedTo;
        try
        {
            movedTo = MoveAside(path, utcNow());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning($"{LogPrefix}{MessageText.Quote(path)} is corrupt ({found.Reason}) and could not be moved aside ({e.Message}); {MemoryOnly}.");
            return new SqliteKeyValueStore(path, null, new ValueCache(), NotWritable);
        }

        var fresh = new ValueCache();
        var again = Attach(path, fresh);
        if (again.Outcome == Outcome.Attached)
        {
            var kept = Salvage(movedTo);
            var store = Finish(new SqliteKeyValueStore(path, movedTo, fresh), again.Link!);
            if (kept.Count == 0)
            {
                DebugLog.Warning($"{LogPrefix}{MessageText.Quote(path)} is corrupt ({found.Reason}); moved it to {MessageText.Quote(movedTo)} and started with empty saved data.");
                return store;
            }
            DebugLog.Warning($"{LogPrefix}{MessageText.Quote(path)} is corrupt ({found.Reason}); moved it to {MessageText.Quote(movedTo)} and started again with the {kept.Count} " +
                             $"{(kept.Count == 1 ? "entry" : "entries")} it and its log still held with a sound checksum; anything else it held is lost.");
            store.Restore(kept);
            return store;
        }

        again.Link?.Dispose();
        DebugLog.Warning($"{LogPrefix}{MessageText.Quote(path)} is corrupt ({found.Reason}); moved it to {MessageText.Quote(movedTo)}, but a new store could not be " +
                         $"started there ({again.Reason}); {MemoryOnly}.");
        // What the damaged file still gives is played with at least, and it is still there in the file set aside.
        return new SqliteKeyValueStore(path, movedTo, Salvage(movedTo), NotWritable);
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
                if (k.AsSpan().SequenceEqual(CommitsKey)) return "the count of saves";
                string text = StrictUtf8.GetString(k);
                return text.Length <= 40 && !text.Any(char.IsControl) ? $"{MessageText.Quote(text)}" : "an unreadable key";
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
            DebugLog.Warning($"{LogPrefix}{MessageText.Quote(path)} {what} ({found.Reason}); {ReadInOnly}.");
            return new SqliteKeyValueStore(path, null, readIn, problem);
        }
        string unread = readProblem is null ? "" : $"; its saved progress could not be read either ({readProblem})";
        DebugLog.Warning($"{LogPrefix}{MessageText.Quote(path)} {what} ({found.Reason}){unread}; {MemoryOnly}.");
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
}
