using Microsoft.Data.Sqlite;

namespace Deadlane.Engine.Storage;

// Small helpers for running the store's fixed statements and reporting what SQLite said.
public sealed partial class SqliteKeyValueStore
{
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

    private static byte[] Bytes(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) ? Array.Empty<byte>() : (byte[])reader.GetValue(column);
}
