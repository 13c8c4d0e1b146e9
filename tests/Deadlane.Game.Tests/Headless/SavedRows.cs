using System.Text;
using Microsoft.Data.Sqlite;

namespace Deadlane.Game.Tests.Headless;

/// <summary>
/// Writes into a saved-data file what another program could: a float row's 32 bits, with the row checksum the
/// store itself would give them (64-bit FNV-1a over the kind, the key's length and bytes, the value's length and bytes).
/// </summary>
public static class SavedRows
{
    public static void SetFloatBits(string file, string key, int bits)
    {
        byte[] keyBytes = Encoding.UTF8.GetBytes(key);
        byte[] value = BitConverter.GetBytes(bits);
        if (!BitConverter.IsLittleEndian) Array.Reverse(value);
        ulong h = 14695981039346656037UL;
        void Mix(byte b) => h = unchecked((h ^ b) * 1099511628211UL);
        void Length(int n) { for (int s = 0; s < 32; s += 8) Mix((byte)(n >> s)); }
        Mix(2); // the kind of a float
        Length(keyBytes.Length);
        foreach (byte b in keyBytes) Mix(b);
        Length(value.Length);
        foreach (byte b in value) Mix(b);

        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE entries SET value = $value, checksum = $checksum WHERE key = $key AND kind = 2";
        command.Parameters.AddWithValue("$value", bits);
        command.Parameters.AddWithValue("$checksum", unchecked((long)h));
        command.Parameters.AddWithValue("$key", key);
        Assert.Equal(1, command.ExecuteNonQuery());
    }
}
