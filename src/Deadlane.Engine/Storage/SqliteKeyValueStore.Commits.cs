using System.Buffers.Binary;
using Deadlane.Engine.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Win32.SafeHandles;

namespace Deadlane.Engine.Storage;

// The count of saves: how a damaged or cut write-ahead log is found. SQLite reads a log up to its first bad
// frame and quietly drops the rest, so a log damaged after a kill would bring the store back at an earlier
// state without a word. Every commit therefore also writes the number of commits so far into a row of the
// file (in the same transaction, so it costs no extra sync) and, once the commit has returned, into a small
// side file NAME-commits beside it. The side file is outside the log: at open, a file that holds fewer
// commits than the side file last saw has lost the difference. The side file is written in place and not
// synced: a kill leaves it in the system's cache, which is what the log's damage needs; after a power cut it
// may lag, which only ever makes it say less, never claim a loss that did not happen.
public sealed partial class SqliteKeyValueStore
{
    /// <summary>The suffix of the side file that holds the count of saves.</summary>
    internal const string CommitsSuffix = "-commits";

    // The row's key is not UTF-8 (0xFF never is), so no key the game can write is ever taken for it.
    internal static readonly byte[] CommitsKey = { 0xFF, (byte)'c', (byte)'o', (byte)'m', (byte)'m', (byte)'i', (byte)'t', (byte)'s' };

    private readonly byte[] commitsRecord = new byte[16];
    private SafeFileHandle? commitsFile;
    private bool commitsFileFailed;
    private SqliteCommand? upsertCommits;
    // Commits the file holds, counting the one under way only once it has returned.
    private long commits;

    /// <summary>A sound count row: the value as 8 bytes, little-endian, with the row checksum over them.</summary>
    internal static long CommitsChecksum(long count)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, count);
        return RowChecksum.Of(CommitsKey, ValueKind.Int, bytes);
    }

    /// <summary>The count of saves from the side file at <paramref name="path"/>, or null when it is missing or not whole.</summary>
    internal static long? ReadCommitsFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            byte[] record = File.ReadAllBytes(path);
            if (record.Length != 16) return null;
            long count = BinaryPrimitives.ReadInt64LittleEndian(record);
            return count >= 0 && BinaryPrimitives.ReadInt64LittleEndian(record.AsSpan(8)) == CommitsChecksum(count) ? count : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void PrepareCommits(SqliteConnection link, long count)
    {
        commits = count;
        upsertCommits = link.CreateCommand();
        upsertCommits.CommandText =
            "INSERT INTO entries (key, kind, value, checksum) VALUES (CAST($key AS TEXT), 1, $value, $checksum) " +
            "ON CONFLICT (key) DO UPDATE SET kind = 1, value = excluded.value, checksum = excluded.checksum";
        upsertCommits.Parameters.Add("$key", SqliteType.Blob).Value = CommitsKey;
        upsertCommits.Parameters.Add("$value", SqliteType.Integer);
        upsertCommits.Parameters.Add("$checksum", SqliteType.Integer);
        try
        {
            commitsFile = File.OpenHandle(FilePath + CommitsSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving goes on; only a damaged log after this run would go unnoticed.
            DebugLog.Log($"{LogPrefix}the count of saves beside {MessageText.Quote(FilePath)} cannot be kept ({e.Message}).");
        }
    }

    /// <summary>Commits <paramref name="transaction"/> with the count of saves one higher, then tells the side file.</summary>
    private void CommitCounted(SqliteTransaction transaction)
    {
        upsertCommits!.Transaction = transaction;
        try
        {
            upsertCommits.Parameters[1].Value = commits + 1;
            upsertCommits.Parameters[2].Value = CommitsChecksum(commits + 1);
            upsertCommits.ExecuteNonQuery();
        }
        finally
        {
            upsertCommits.Transaction = null;
        }
        transaction.Commit();
        commits++;
        WriteCommitsFile();
    }

    /// <summary>
    /// Writes the count into the side file, after the commit it counts has returned: a kill between the two leaves
    /// the side file one behind, which says nothing was lost, and that is true.
    /// </summary>
    private void WriteCommitsFile()
    {
        if (commitsFile is null) return;
        BinaryPrimitives.WriteInt64LittleEndian(commitsRecord, commits);
        BinaryPrimitives.WriteInt64LittleEndian(commitsRecord.AsSpan(8), CommitsChecksum(commits));
        try
        {
            // 16 bytes at the start of one page: one write that a kill cannot tear.
            RandomAccess.Write(commitsFile, commitsRecord, 0);
        }
        catch (IOException e)
        {
            // A full disk may refuse the file its first block; the next commit tries again.
            if (!commitsFileFailed) DebugLog.Log($"{LogPrefix}the count of saves beside {MessageText.Quote(FilePath)} could not be written ({e.Message}).");
            commitsFileFailed = true;
            return;
        }
        commitsFileFailed = false;
    }

    /// <summary>
    /// At open: how many saves the side file saw that the file no longer holds (0 when none, or when nothing can be told).
    /// The side file then says what the file holds, so one loss is reported once.
    /// </summary>
    private long CountLostCommits(long? seen, long held)
    {
        long lost = seen is { } s && s > held ? s - held : 0;
        if (seen != held) WriteCommitsFile();
        return lost;
    }

    private static bool TryReadCommits(SqliteDataReader reader, out long count)
    {
        count = 0;
        if (reader.GetInt64(1) != (long)ValueKind.Int || reader.GetString(2) != "integer" || reader.GetString(5) != "integer") return false;
        count = reader.GetInt64(3);
        return count >= 0 && reader.GetInt64(4) == CommitsChecksum(count);
    }
}
