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
                byte[] key = Bytes(reader, 0);
                string value = reader.IsDBNull(3) ? "" : reader.GetValue(3) is byte[] b ? Convert.ToHexString(b) : Convert.ToString(reader.GetValue(3), System.Globalization.CultureInfo.InvariantCulture)!;
                rows[Convert.ToHexString(key)] = (key, $"{reader.GetInt64(1)}:{reader.GetString(2)}:{value}");
            }
        }
        catch (SqliteException)
        {
            // What was read before the damage stands.
        }
        return rows;
    }
}
