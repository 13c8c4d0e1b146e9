using System.Buffers.Binary;
using System.Text;

namespace Deadlane.Engine.Storage;

/// <summary>
/// The checksum each row of the store file carries over its key, kind and value, so that a damaged page that
/// still looks like a valid database is never read back as a different value. 64-bit FNV-1a over the exact
/// bytes the file holds: every step of it is a bijection of the running state, so any change confined to one
/// byte always changes the result, and the lengths are hashed too so a truncated text cannot pass either.
/// (A framework CRC would need a package; this is all the store needs.)
/// </summary>
internal static class RowChecksum
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static long Of(ReadOnlySpan<byte> keyUtf8, in StoredValue value)
    {
        Span<byte> number = stackalloc byte[4];
        if (value.Kind == ValueKind.String)
        {
            return Of(keyUtf8, value.Kind, Encoding.UTF8.GetBytes(value.Text!));
        }
        BinaryPrimitives.WriteInt32LittleEndian(number, value.Kind == ValueKind.Int ? value.Int : BitConverter.SingleToInt32Bits(value.Float));
        return Of(keyUtf8, value.Kind, number);
    }

    public static long Of(string key, in StoredValue value) => Of(Encoding.UTF8.GetBytes(key), value);

    /// <summary>The checksum of a row as read: <paramref name="valueBytes"/> is the UTF-8 text or the 32-bit value, little-endian.</summary>
    public static long Of(ReadOnlySpan<byte> keyUtf8, ValueKind kind, ReadOnlySpan<byte> valueBytes)
    {
        ulong h = Offset;
        h = Mix(h, (byte)kind);
        h = MixLength(h, keyUtf8.Length);
        foreach (byte b in keyUtf8) h = Mix(h, b);
        h = MixLength(h, valueBytes.Length);
        foreach (byte b in valueBytes) h = Mix(h, b);
        return unchecked((long)h);
    }

    private static ulong MixLength(ulong h, int length)
    {
        for (int shift = 0; shift < 32; shift += 8) h = Mix(h, (byte)(length >> shift));
        return h;
    }

    private static ulong Mix(ulong h, byte b) => unchecked((h ^ b) * Prime);
}
