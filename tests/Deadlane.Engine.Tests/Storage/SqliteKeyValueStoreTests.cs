/*
 * Writes values through a store on a file in a temporary folder, then reads them through a second
 * store opened on the same path, so that an assertion sees what reached the file and not what the
 * first store held in memory. The first store is disposed before the second opens, except in the
 * crash test, which copies the files while it is still open. The last test needs no second store
 * and checks calls made after Dispose.
 */
using Deadlane.Engine.Storage;

namespace Deadlane.Engine.Tests.Storage;

/// <summary>What the file keeps across a close and reopen, and across a crash.</summary>
public sealed class SqliteKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests share neither folder nor
    /// file, and Dispose runs after each one.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly string path;

    public SqliteKeyValueStoreTests() => path = folder.File(SqliteKeyValueStore.DefaultFileName);

    public void Dispose() => folder.Dispose();

    private static readonly int[] Ints = { int.MinValue, int.MinValue + 1, -1, 0, 1, int.MaxValue };

    private static readonly float[] Floats =
    {
        // NaN and infinity are refused on write (KeyValueStoreContractTests) and read as damage (SqliteKeyValueStoreDamageTests).
        0f, -0f, 0.1f, -123.456f, 1e-40f /* subnormal */, float.Epsilon, float.MaxValue, float.MinValue,
        -float.Epsilon, BitConverter.Int32BitsToSingle(0x7F7F_FFFE) /* next below the largest */,
    };

    /// <summary>
    /// Quotes and a semicolon would break SQL built by joining text, the NUL would cut a C-style
    /// string short, and the outer spaces would be lost to a trim.
    /// </summary>
    private static readonly string[] Strings =
    {
        "", "Level1", "it's \"quoted\"; DROP TABLE entries; --", "Zombié 日本語 \U0001F9DF", "line\nbreak\ttab", "nul\0inside", "  padded  ",
    };

    [Fact]
    public void Every_value_comes_back_exactly_after_reopen()
    {
        // The block form of using closes the store here, before the reopen below.
        using (var store = SqliteKeyValueStore.Open(path))
        {
            for (int i = 0; i < Ints.Length; i++) store.SetInt("int" + i, Ints[i]);
            for (int i = 0; i < Floats.Length; i++) store.SetFloat("float" + i, Floats[i]);
            for (int i = 0; i < Strings.Length; i++) store.SetString("string" + i, Strings[i]);
            store.SetString("", "empty key");
            store.SetInt("clé \U0001F511 'quoted'", 5);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.True(reopened.IsPersistent);
        // The fallback 99 is not among the values written, so a lost key cannot pass as a stored
        // one.
        for (int i = 0; i < Ints.Length; i++) Assert.Equal(Ints[i], reopened.GetInt("int" + i, 99));
        // Compares bits because 0f equals -0f as a number: their patterns are 0 and 0x80000000, so
        // a lost sign shows only here.
        for (int i = 0; i < Floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("float" + i, 99f)));
        for (int i = 0; i < Strings.Length; i++) Assert.Equal(Strings[i], reopened.GetString("string" + i, "absent"));
        Assert.Equal("empty key", reopened.GetString(""));
        Assert.Equal(5, reopened.GetInt("clé \U0001F511 'quoted'"));
    }

    [Fact]
    public void The_last_type_set_is_the_one_that_is_kept()
    {
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("k", 1);
            store.SetString("k", "now text");
            store.SetFloat("f", 1f);
            store.SetInt("f", 2);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        // The fallback comes back, not the earlier 1: setting the text replaced the integer under
        // the same key. Likewise "f" read as a float gives -1, neither the old 1 nor the integer 2
        // converted.
        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Equal("now text", reopened.GetString("k"));
        Assert.Equal(-1f, reopened.GetFloat("f", -1f));
        Assert.Equal(2, reopened.GetInt("f"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_reopen()
    {
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetFloat("X", 1f);
            store.SetFloat("Y", 2f);
            store.SetInt("Exp", 9);
            store.DeleteKey("Y");
        }
        // This second session checks the single delete, then clears everything for the third to
        // check.
        using (var store = SqliteKeyValueStore.Open(path))
        {
            Assert.True(store.HasKey("X"));
            Assert.False(store.HasKey("Y"));
            Assert.Equal(9, store.GetInt("Exp"));
            store.DeleteAll();
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.False(reopened.HasKey("X"));
        Assert.False(reopened.HasKey("Exp"));
        // An emptied store must still take new writes.
        reopened.SetInt("Exp", 1);
        Assert.Equal(1, reopened.GetInt("Exp"));
    }

    [Fact]
    public void A_write_is_in_the_files_when_the_call_returns_without_a_close()
    {
        // Stays open until the method ends, so nothing below can depend on work done at close.
        using var store = SqliteKeyValueStore.Open(path);
        store.SetFloat("X", 12.5f);
        store.SetInt("Exp", 7);
        store.SetString("SceneName", "Level3");
        store.DeleteKey("Exp");
        // The batch mixes sets with the delete of a key written before it, and both kinds must
        // reach the copy.
        store.Write(b =>
        {
            b.SetFloat("Y", 3f);
            b.SetFloat("Z", -4f);
            b.DeleteKey("SceneName");
            b.SetInt("UnlockKnife", 1);
        });

        // Copying the files while the store is still open is what a crash or power cut leaves behind.
        using var crashImage = new TempFolder();
        // The copy keeps matching names because SQLite finds its side files by adding the suffix
        // to the database path.
        string copy = crashImage.File(SqliteKeyValueStore.DefaultFileName);
        // Committed data may still be only in the -wal file, so copying the main file alone could
        // lose it. Which side files exist depends on the journal mode, hence the check.
        foreach (string suffix in new[] { "", "-wal", "-journal" })
            if (File.Exists(path + suffix)) File.Copy(path + suffix, copy + suffix);

        using var recovered = SqliteKeyValueStore.Open(copy);
        Assert.True(recovered.IsPersistent);
        Assert.Null(recovered.SetAsidePath);
        Assert.Equal(12.5f, recovered.GetFloat("X"));
        Assert.False(recovered.HasKey("Exp"));
        Assert.Equal((3f, -4f, 1), (recovered.GetFloat("Y"), recovered.GetFloat("Z"), recovered.GetInt("UnlockKnife")));
        Assert.False(recovered.HasKey("SceneName"));
    }

    [Fact]
    public void Open_creates_missing_folders_and_a_file_that_reopens()
    {
        string nested = Path.Combine(folder.Path, "a", "b", SqliteKeyValueStore.DefaultFileName);
        using (var store = SqliteKeyValueStore.Open(nested))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(nested, store.FilePath);
            store.SetInt("Exp", 3);
        }

        Assert.True(File.Exists(nested));
        using var reopened = SqliteKeyValueStore.Open(nested);
        Assert.Equal(3, reopened.GetInt("Exp"));
    }

    [Fact]
    public void A_disposed_store_refuses_use()
    {
        var store = SqliteKeyValueStore.Open(path);
        store.Dispose();
        // A repeated Dispose must pass without throwing.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("Exp"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("Exp", 1));
    }
}
