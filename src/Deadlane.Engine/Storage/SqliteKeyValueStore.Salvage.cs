using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Deadlane.Engine.Storage;

// Reading a damaged file for what it can still give: the rows of an older file (no checksums) that a cut-short
// end did not reach, and the rows that pass their checksums in a file too damaged to keep.
public sealed partial class SqliteKeyValueStore
{
    private const string RawRowsSql =
        "SELECT CAST(key AS BLOB), kind, typeof(value), CASE typeof(value) WHEN 'text' THEN CAST(value AS BLOB) ELSE value END FROM entries";

    /// <summary>
    /// The keys of an older file's rows that its cut-short last page reaches. SQLite reads the missing end of a page as
    /// zeros, so without checksums a value there comes back as 0 (or a key with a NUL in it). The file is read twice more
    /// from private copies, its last page completed once with zeros and once with other bytes: a row that reads the same
    /// both times does not depend on the missing bytes. Null when the file is whole; every row no copy confirms is on the cut.
    /// </summary>
    private static List<byte[]>? RowsOnTheCut(string path, long pageSize)
    {
        long length = new FileInfo(path).Length;
        if (pageSize <= 0 || length % pageSize == 0) return null;
        string folder = Path.Combine(Path.GetTempPath(), $"deadlane-cut-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            var asRead = ReadPadded(path, folder, "zeros", 0x00, pageSize);
            // Each other fill confirms the rows it reads alike; one that breaks the page still reads the rows before the break.
            var confirmed = new HashSet<string>(StringComparer.Ordinal);
            foreach (byte fill in new byte[] { 0xFF, 0x01, 0x80 })
            {
                foreach (var (id, (_, row)) in ReadPadded(path, folder, $"fill{fill:x2}", fill, pageSize))
                    if (asRead.TryGetValue(id, out var same) && same.row == row) confirmed.Add(id);
            }
            var cut = new List<byte[]>();
            foreach (var (id, (key, _)) in asRead)
                if (!confirmed.Contains(id)) cut.Add(key);
            return cut;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // no private copy can be made: the file is read as SQLite gives it
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The rows of a copy of the file (and its log) whose last page is completed with <paramref name="fill"/>, by key, up to the first that cannot be read.</summary>
    private static Dictionary<string, (byte[] key, string row)> ReadPadded(string path, string folder, string name, byte fill, long pageSize)
    {
        string copy = Path.Combine(folder, name + ".db");
        byte[] bytes = File.ReadAllBytes(path);
        long whole = (bytes.Length / pageSize + 1) * pageSize;
        using (var stream = new FileStream(copy, FileMode.CreateNew, FileAccess.Write))
        {
            stream.Write(bytes);
            for (long i = bytes.Length; i < whole; i++) stream.WriteByte(fill);
        }
        if (File.Exists(path + "-wal")) CopyShared(path + "-wal", copy + "-wal");
        var rows = new Dictionary<string, (byte[] key, string row)>(StringComparer.Ordinal);
        try
        {
            using var link = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString());
            link.Open();
            Scalar(link, "PRAGMA locking_mode = EXCLUSIVE");
            using var command = link.CreateCommand();
            command.CommandText = RawRowsSql;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2)) continue; // not a row any fill confirms
                byte[] key = Bytes(reader, 0);
                string value = reader.IsDBNull(3) ? "" : reader.GetValue(3) is byte[] b ? Convert.ToHexString(b) : Convert.ToString(reader.GetValue(3), CultureInfo.InvariantCulture)!;
                rows[Convert.ToHexString(key)] = (key, $"{reader.GetInt64(1)}:{reader.GetString(2)}:{value}");
            }
        }
        catch (SqliteException)
        {
            // What was read before the damage stands.
        }
        return rows;
    }

    /// <summary>
    /// Why a file that SQLite would open is damaged all the same, or null: a main file cut to less than one page beside a
    /// log that holds saves (SQLite would take it for a new file and throw the log away), or an empty file the count of
    /// saves says was written to. Found before SQLite touches anything, so the file and its log are set aside as they are.
    /// </summary>
    private static string? CutUnderItsLog(string path, long? seenCommits)
    {
        if (!File.Exists(path)) return null;
        long length = new FileInfo(path).Length;
        string log = path + "-wal";
        if (File.Exists(log) && LogPageSize(log) is { } pageSize && new FileInfo(log).Length >= LogHeader + LogFrameHeader + pageSize)
            return length < pageSize ? $"cut short to {length} bytes while its write-ahead log holds saves" : null;
        return length == 0 && seenCommits > 0 ? $"empty, though {seenCommits} saves were written to it" : null;
    }

    private const int LogHeader = 32;
    private const int LogFrameHeader = 24;

    /// <summary>The page size a write-ahead log's header gives, or null when it is not a log's header.</summary>
    private static long? LogPageSize(string log)
    {
        Span<byte> header = stackalloc byte[LogHeader];
        using (var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            if (stream.ReadAtLeast(header, LogHeader, throwOnEndOfStream: false) < LogHeader) return null;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        uint size = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        bool known = magic is 0x377f0682 or 0x377f0683 && size >= 512 && size <= 65536 && (size & (size - 1)) == 0;
        return known ? size : null;
    }

    /// <summary>
    /// What a file set aside as damaged can still give: every row that passes its checksum, read from private copies of the
    /// file and its log (SQLite applies the log's sound commits itself). When the file's first page is gone, as when it was
    /// cut short, that page is made again from this store's own layout. Rows of a file of any other layout are not taken:
    /// only a checksum can vouch for a value. Empty when nothing can be read.
    /// </summary>
    private static ValueCache Salvage(string setAside)
    {
        var values = new ValueCache();
        string folder = Path.Combine(Path.GetTempPath(), $"deadlane-salvage-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            string copy = Path.Combine(folder, DefaultFileName);
            byte[] main = File.Exists(setAside) ? File.ReadAllBytes(setAside) : Array.Empty<byte>();
            string? log = File.Exists(setAside + "-wal") ? setAside + "-wal" : null;
            bool headerReadable = main.Length >= 100 && main.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8);
            if (headerReadable) TryRead(main, null, "as-found");
            // A first page that cannot be read, or a schema that does not lead to the rows, is made again, unless the
            // header says the file is another program's or another layout's.
            bool ours = !headerReadable || (BinaryPrimitives.ReadInt32BigEndian(main.AsSpan(68)) == ApplicationId &&
                                            BinaryPrimitives.ReadInt32BigEndian(main.AsSpan(60)) == SchemaVersion);
            if (values.Count == 0 && ours)
            {
                long pageSize = log is not null ? LogPageSize(log) ?? 4096 : headerReadable ? PageSizeOf(main) : 4096;
                TryRead(main, FirstPageOfAnEmptyStore(Path.Combine(folder, "layout.db"), pageSize), "rebuilt");
            }

            void TryRead(byte[] file, byte[]? firstPage, string name)
            {
                string copy = Path.Combine(folder, name + ".db");
                using (var stream = new FileStream(copy, FileMode.CreateNew, FileAccess.Write))
                {
                    if (firstPage is null) stream.Write(file);
                    else
                    {
                        stream.Write(firstPage);
                        if (file.Length > firstPage.Length) stream.Write(file.AsSpan(firstPage.Length));
                    }
                }
                if (log is not null) CopyShared(log, copy + "-wal");
                try
                {
                    ReadSoundRows(copy, values);
                }
                catch (SqliteException)
                {
                    // Whatever was read before the damage stands.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            // Whatever was read stands; the rest of the file is lost, as the warning says.
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return values;
    }

    /// <summary>The page size a readable header gives (1 stands for 65536).</summary>
    private static long PageSizeOf(byte[] main)
    {
        int size = BinaryPrimitives.ReadUInt16BigEndian(main.AsSpan(16));
        return size == 1 ? 65536 : size >= 512 && (size & (size - 1)) == 0 ? size : 4096;
    }

    private static byte[] FirstPageOfAnEmptyStore(string path, long pageSize)
    {
        using (var link = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            link.Open();
            using var command = link.CreateCommand();
            command.CommandText = $"PRAGMA page_size = {pageSize}; {CreateTableSql}; PRAGMA application_id = {ApplicationId}; " +
                                  $"PRAGMA user_version = {SchemaVersion}; PRAGMA journal_mode = WAL";
            command.ExecuteNonQuery();
        }
        return File.ReadAllBytes(path).AsSpan(0, (int)pageSize).ToArray();
    }

    /// <summary>Reads the rows that pass their checksum into <paramref name="into"/>, up to the first place SQLite cannot read past.</summary>
    private static void ReadSoundRows(string copy, ValueCache into)
    {
        using var link = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString());
        link.Open();
        Scalar(link, "PRAGMA locking_mode = EXCLUSIVE");
        long id = Convert.ToInt64(Scalar(link, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        long version = Convert.ToInt64(Scalar(link, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (id != ApplicationId || version != SchemaVersion) return;
        using var command = link.CreateCommand();
        command.CommandText = "SELECT CAST(key AS BLOB), kind, typeof(value), " +
                              "CASE typeof(value) WHEN 'text' THEN CAST(value AS BLOB) ELSE value END, checksum, typeof(checksum) FROM entries";
        using var reader = command.ExecuteReader();
        Span<byte> number = stackalloc byte[4];
        while (reader.Read())
        {
            byte[] keyBytes = Bytes(reader, 0);
            if (keyBytes.AsSpan().SequenceEqual(CommitsKey)) continue;
            try
            {
                if (TryReadRow(reader, keyBytes, SchemaVersion, number, out string key, out var value)) into.Set(key, value);
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidCastException or FormatException)
            {
                // A damaged page can hand back a NULL or a value of a type no row has: not a sound row.
            }
        }
    }

    /// <summary>An older file cut short: the rows its missing end reaches move from <paramref name="into"/> to <paramref name="damaged"/> (see <see cref="RowsOnTheCut"/>).</summary>
    private static bool LeaveOutTheCut(SqliteConnection link, string path, ValueCache into, List<byte[]> damaged)
    {
        long pageSize = Convert.ToInt64(Scalar(link, "PRAGMA page_size"), CultureInfo.InvariantCulture);
        var cut = RowsOnTheCut(path, pageSize);
        if (cut is null || cut.Count == 0) return false;
        foreach (byte[] key in cut)
        {
            if (damaged.Any(d => d.AsSpan().SequenceEqual(key))) continue;
            damaged.Add(key);
            try
            {
                into.Remove(StrictUtf8.GetString(key));
            }
            catch (DecoderFallbackException)
            {
                // Not text: it was never read in.
            }
        }
        return true;
    }
}
