using Deadlane.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Deadlane.Engine.Storage;

// Writes: each change reaches the file in its own transaction, or is kept back in memory while the disk
// refuses it and written with the next write that gets through.
public sealed partial class SqliteKeyValueStore
{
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
                CommitCounted(transaction);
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

    private void Set(string key, in StoredValue value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (cache.TryGet(key, out var held) && held.SameAs(value)) return;
        cache.Set(key, value);
        if (connection is null && !pendingCreate) return;
        if (IsBehind)
        {
            keptBack.Add(key);
            TryCatchUp();
            return;
        }
        try
        {
            // The row and the count of saves in one transaction: both land or neither does.
            ChangeOne(key, value);
        }
        catch (SqliteException e)
        {
            keptBack.Add(key);
            StopSaving($"writing {MessageText.Quote(key)}", e);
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
        if (!TryCatchUp()) return false;
        try
        {
            using var command = connection!.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            using var reader = command.ExecuteReader();
            return reader.Read() && reader.GetInt64(0) == 0;
        }
        catch (SqliteException e)
        {
            // Nothing is lost: the log still holds every commit, and the next checkpoint tries again.
            DebugLog.Log($"{LogPrefix}checkpoint of {MessageText.Quote(FilePath)} did not complete ({Describe(e)}).");
            return false;
        }
    }

    /// <summary>One change in its own transaction with the count of saves: a value to set, null to delete the key, or every key when <paramref name="key"/> is null.</summary>
    private void ChangeOne(string? key, in StoredValue? value)
    {
        using var transaction = connection!.BeginTransaction();
        Enlist(transaction);
        try
        {
            if (key is null) deleteAll!.ExecuteNonQuery();
            else if (value is { } v) Upsert(key, v);
            else Delete(key);
            CommitCounted(transaction);
        }
        finally
        {
            Enlist(null);
        }
    }

    /// <summary>Holds and writes, in one transaction, what could be read from a damaged file set aside at open.</summary>
    private void Restore(ValueCache kept)
    {
        foreach (string key in kept.Keys)
        {
            kept.TryGet(key, out var value);
            cache.Set(key, value);
            keptBack.Add(key);
        }
        try
        {
            using var transaction = connection!.BeginTransaction();
            Enlist(transaction);
            try
            {
                foreach (string key in keptBack)
                {
                    cache.TryGet(key, out var value);
                    Upsert(key, value);
                }
                CommitCounted(transaction);
            }
            finally
            {
                Enlist(null);
            }
            keptBack.Clear();
        }
        catch (SqliteException e)
        {
            StopSaving($"writing the {kept.Count} entries kept from the damaged file", e);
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
        if (connection is null && (!pendingCreate || !TryCreate())) return false;
        if (!IsBehind) return true;
        int changes = unmigrated ? cache.Count : keptBack.Count + (wipeKeptBack ? 1 : 0);
        try
        {
            using var transaction = connection!.BeginTransaction();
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
                CommitCounted(transaction);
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
        Resumed(changes);
        return true;
    }

    private void Resumed(int changes)
    {
        SaveProblem = null;
        DebugLog.Log($"{LogPrefix}{MessageText.Quote(FilePath)} can be written again; the {changes} changes kept back are saved.");
        SavingChanged?.Invoke();
    }

    /// <summary>
    /// A store that could not make its file at open because the disk is full: plays on in memory, says so once, and makes the
    /// file with the first save that finds room (see <see cref="TryCreate"/>), as a store behind on a full disk does.
    /// </summary>
    private static SqliteKeyValueStore WaitForRoom(string path, in Attached found)
    {
        DebugLog.Warning($"{LogPrefix}{MessageText.Quote(path)} could not be created ({found.Reason}); progress is not being saved for now, it is kept in " +
                         "memory and written to the file with the first save that finds room.");
        return new SqliteKeyValueStore(path, null, new ValueCache(), Problem(13)) { pendingCreate = true };
    }

    /// <summary>
    /// Tries again to make (or open) the file a full disk kept from being made. Anything a file there already holds for a key
    /// this run has not touched joins memory, so writing what is kept back loses nothing. True once the file is open.
    /// </summary>
    private bool TryCreate()
    {
        var onDisk = new ValueCache();
        var found = Attach(FilePath, onDisk);
        if (found.Outcome != Outcome.Attached) return false; // Attach closed what it opened; still no room, already said once
        Finish(this, found.Link!, found.Commits ?? 0);
        pendingCreate = false;
        if (!wipeKeptBack)
        {
            foreach (string key in onDisk.Keys)
                if (!keptBack.Contains(key) && onDisk.TryGet(key, out var value)) cache.Set(key, value);
        }
        unmigrated = found.Version != SchemaVersion;
        if (!IsBehind) Resumed(0);
        return true;
    }

    private void StopSaving(string action, SqliteException e)
    {
        SaveProblem = Problem(e);
        DebugLog.Warning($"{LogPrefix}{action} to {MessageText.Quote(FilePath)} failed ({Describe(e)}); progress is not being saved for now, " +
                         "it is kept in memory and written with the next save that works.");
        SavingChanged?.Invoke();
    }

    private const string NotWritable = "the saved data cannot be written";

    private static string Problem(SqliteException e) => Problem(e.SqliteErrorCode);

    private static string Problem(int sqliteErrorCode) => (sqliteErrorCode & 0xFF) switch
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
        upsertCommits?.Dispose();
        connection?.Dispose();
        commitsFile?.Dispose();
        upsert = delete = deleteAll = upsertCommits = null;
        connection = null;
        commitsFile = null;
    }
}
