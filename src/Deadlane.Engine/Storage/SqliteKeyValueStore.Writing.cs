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
            StopSaving($"writing {MessageText.Quote(key)}", e);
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
        DebugLog.Log($"{LogPrefix}{MessageText.Quote(FilePath)} can be written again; the {changes} changes kept back are saved.");
        SavingChanged?.Invoke();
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
}
