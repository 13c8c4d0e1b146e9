/*
 * Holds the rules for IKeyValueStore once, in an abstract class, and runs them against each store
 * through a small subclass that only says how to create it. The base constructor calls
 * CreateStore, and xUnit builds a new instance for each test case, so every case starts with an
 * empty store of its own. The tests cover typed reads with fallbacks, refused keys and values, and
 * batches that are written whole or not at all. A rule added here applies to both stores at once.
 */
using Deadlane.Engine.Storage;

namespace Deadlane.Engine.Tests.Storage;

/// <summary>The rules every store keeps, run against the file store and its in-memory stand-in alike.</summary>
public abstract class KeyValueStoreContractTests : IDisposable
{
    private readonly IKeyValueStore store;

    /// <summary>
    /// Calls an override before the subclass's constructor body has run, so CreateStore can rely on
    /// nothing that is set up there; field initializers have already run by then.
    /// </summary>
    protected KeyValueStoreContractTests() => store = CreateStore();

    protected abstract IKeyValueStore CreateStore();

    /// <summary>
    /// A store that holds no resources needn't be disposable.
    /// </summary>
    public virtual void Dispose() => (store as IDisposable)?.Dispose();

    [Fact]
    public void Absent_keys_give_the_fallback_or_the_type_default()
    {
        Assert.False(store.HasKey("X"));
        Assert.Equal(0, store.GetInt("Exp"));
        Assert.Equal(7, store.GetInt("Exp", 7));
        Assert.Equal(0f, store.GetFloat("X"));
        Assert.Equal(-2.5f, store.GetFloat("X", -2.5f));
        // An absent string reads as empty text, not as null.
        Assert.Equal("", store.GetString("SceneName"));
        Assert.Equal("none", store.GetString("SceneName", "none"));
    }

    /// <summary>
    /// The fallbacks differ from the type defaults, so a getter that gave 0 or an empty string for
    /// a value of another type would fail.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void A_getter_of_another_type_gives_its_fallback(string storedKind)
    {
        switch (storedKind)
        {
            case "int": store.SetInt("k", 42); break;
            case "float": store.SetFloat("k", 4.2f); break;
            default: store.SetString("k", "forty-two"); break;
        }

        Assert.True(store.HasKey("k"));
        Assert.Equal(storedKind == "int" ? 42 : -1, store.GetInt("k", -1));
        Assert.Equal(storedKind == "float" ? 4.2f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(storedKind == "string" ? "forty-two" : "fallback", store.GetString("k", "fallback"));
    }

    /// <summary>
    /// A key has one value of one type. After an int is replaced by a float, GetInt sees no int and
    /// gives its default 0, without converting 0.5.
    /// </summary>
    [Fact]
    public void A_set_of_another_type_replaces_the_value()
    {
        store.SetInt("k", 1);
        store.SetFloat("k", 0.5f);
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(0.5f, store.GetFloat("k"));

        store.SetString("k", "text");
        Assert.Equal(0f, store.GetFloat("k"));
        Assert.Equal("text", store.GetString("k"));

        store.SetInt("k", 3);
        Assert.Equal("", store.GetString("k"));
        Assert.Equal(3, store.GetInt("k"));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        store.SetFloat("X", 1f);
        store.SetFloat("x", 2f);
        Assert.Equal(1f, store.GetFloat("X"));
        Assert.Equal(2f, store.GetFloat("x"));
        // Deleting must tell the two spellings apart as well.
        store.DeleteKey("x");
        Assert.True(store.HasKey("X"));
    }

    [Fact]
    public void Delete_key_removes_only_that_key_and_ignores_absent_ones()
    {
        store.SetInt("UnlockKnife", 1);
        store.SetInt("UnlockPistol", 1);

        store.DeleteKey("UnlockKnife");
        store.DeleteKey("NeverStored");

        Assert.False(store.HasKey("UnlockKnife"));
        Assert.Equal(0, store.GetInt("UnlockKnife"));
        Assert.Equal(1, store.GetInt("UnlockPistol"));
    }

    [Fact]
    public void Delete_all_removes_every_key_and_the_store_stays_usable()
    {
        store.SetFloat("X", 3f);
        store.SetInt("Exp", 12);
        store.SetString("SceneName", "Level2");

        store.DeleteAll();

        Assert.False(store.HasKey("X"));
        Assert.False(store.HasKey("Exp"));
        Assert.False(store.HasKey("SceneName"));
        // A key can be written again at once after everything was deleted.
        store.SetInt("Exp", 2);
        Assert.Equal(2, store.GetInt("Exp"));
    }

    public static TheoryData<string, Action<IKeyValueStore>> NullArguments => new()
    {
        { "SetInt key", s => s.SetInt(null!, 1) },
        { "SetFloat key", s => s.SetFloat(null!, 1f) },
        { "SetString key", s => s.SetString(null!, "v") },
        { "SetString value", s => s.SetString("k", null!) },
        { "GetInt key", s => s.GetInt(null!) },
        { "GetFloat key", s => s.GetFloat(null!) },
        { "GetString key", s => s.GetString(null!) },
        { "HasKey key", s => s.HasKey(null!) },
        { "DeleteKey key", s => s.DeleteKey(null!) },
    };

    [Theory]
    [MemberData(nameof(NullArguments))]
    public void Null_keys_and_values_are_argument_errors(string call, Action<IKeyValueStore> act)
    {
        Assert.NotNull(call);
        // Assert.Throws wants this exact type, so a plain ArgumentException wouldn't do for a
        // null.
        Assert.Throws<ArgumentNullException>(() => act(store));
    }

    // Built in code: attribute arguments are stored as UTF-8 and would lose the lone surrogates.
    private static readonly (string key, string value)[] UnsavableText =
    {
        ("bad\uD800key", "v"),
        ("k", "bad\uDC00value"),
        ("k", "ends high\uD83E"),
        ("k", "pair reversed \uDE00\uD83D"),
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Text_that_cannot_be_saved_unchanged_is_refused(int index)
    {
        // In turn: a high surrogate alone in the key, a low one alone in the value, a high one at
        // the end, and a pair in the wrong order.
        var (key, value) = UnsavableText[index];
        Assert.Throws<ArgumentException>(() => store.SetString(key, value));
        // Nothing was stored, and asking for the malformed key gives false, not an exception.
        Assert.False(store.HasKey(key));
    }

    public static TheoryData<string, Action<IKeyValueStore, float>> FloatWrites => new()
    {
        { "SetFloat", (s, v) => s.SetFloat("X", v) },
        { "a batch's SetFloat", (s, v) => s.Write(b => { b.SetFloat("Y", 1f); b.SetFloat("X", v); }) },
    };

    [Theory]
    [MemberData(nameof(FloatWrites))]
    public void A_float_that_is_NaN_or_infinite_is_refused_and_the_key_keeps_its_value(string call, Action<IKeyValueStore, float> write)
    {
        Assert.NotNull(call);
        store.SetFloat("X", 2.5f);
        // The last value is a NaN with other bits than float.NaN, which a check against that one
        // bit pattern would miss.
        foreach (float bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, BitConverter.Int32BitsToSingle(0x7FC0_1234) })
        {
            Assert.Throws<ArgumentException>(() => write(store, bad));
            Assert.Equal(2.5f, store.GetFloat("X"));
            Assert.False(store.HasKey("Y"));
        }
    }

    /// <summary>
    /// The counterpart to the refusals above: a high surrogate followed by its low one is valid
    /// text, in keys as in values.
    /// </summary>
    [Fact]
    public void Surrogate_pairs_are_well_formed_text()
    {
        store.SetString("zombie \U0001F9DF", "\U0001F9DF\U0001F4A5");
        Assert.Equal("\U0001F9DF\U0001F4A5", store.GetString("zombie \U0001F9DF"));
    }

    [Fact]
    public void A_batch_writes_every_key_it_sets_and_deletes_and_the_last_write_of_a_key_wins()
    {
        store.SetInt("Exp", 5);
        store.SetString("SceneName", "Level1");

        store.Write(b =>
        {
            b.SetFloat("X", 1.5f);
            b.SetFloat("Y", -2f);
            b.SetInt("Exp", 9);
            b.DeleteKey("SceneName");
            // Set first as an int and then as a float. The later write decides the type too, which
            // is why GetInt("Z") gives 0 below.
            b.SetInt("Z", 1);
            b.SetFloat("Z", 3.25f);
            b.DeleteKey("NeverStored");
        });

        Assert.Equal(1.5f, store.GetFloat("X"));
        Assert.Equal(-2f, store.GetFloat("Y"));
        Assert.Equal(3.25f, store.GetFloat("Z"));
        Assert.Equal(0, store.GetInt("Z"));
        Assert.Equal(9, store.GetInt("Exp"));
        Assert.False(store.HasKey("SceneName"));
        Assert.False(store.HasKey("NeverStored"));
    }

    [Fact]
    public void Reads_during_a_batch_see_the_store_as_it_was_before_it()
    {
        store.SetFloat("X", 1f);
        // Both start with a value the reads must replace, so a read that never ran can't pass for
        // a right answer.
        float seen = float.NaN;
        bool seenY = true;
        store.Write(b =>
        {
            b.SetFloat("X", 2f);
            b.SetFloat("Y", 2f);
            // The batch has already set X to 2, but the store still answers 1 until the batch has
            // ended.
            seen = store.GetFloat("X");
            seenY = store.HasKey("Y");
        });
        Assert.Equal(1f, seen);
        Assert.False(seenY);
        Assert.Equal(2f, store.GetFloat("X"));
    }

    /// <summary>
    /// Each row is the last step of a batch that has done valid work before it. Failures thrown by
    /// the caller's code and by the batch's own checks must end alike.
    /// </summary>
    public static TheoryData<string, Action<IKeyValueBatch>> FailingLastWrites => new()
    {
        { "the game's own exception", _ => throw new InvalidDataException("save interrupted") },
        { "a null key", b => b.SetInt(null!, 1) },
        { "a null value", b => b.SetString("SceneName", null!) },
        { "a null key to delete", b => b.DeleteKey(null!) },
        { "text that cannot be saved", b => b.SetString("SceneName", "bad\uD800") },
    };

    [Theory]
    [MemberData(nameof(FailingLastWrites))]
    public void A_batch_that_throws_half_way_writes_nothing_and_the_store_stays_usable(string how, Action<IKeyValueBatch> last)
    {
        Assert.NotNull(how);
        store.SetFloat("X", 1f);
        store.SetString("SceneName", "Level1");

        // Caught with Record.Exception because the type differs from row to row. A changed key, a
        // new one and a deleted one come before the failure, so each kind of write has to be
        // undone.
        var thrown = Record.Exception(() => store.Write(b =>
        {
            b.SetFloat("X", 7f);
            b.SetFloat("Y", 7f);
            b.DeleteKey("SceneName");
            last(b);
        }));

        Assert.NotNull(thrown);
        Assert.Equal(1f, store.GetFloat("X"));
        Assert.False(store.HasKey("Y"));
        Assert.Equal("Level1", store.GetString("SceneName"));
        // A new batch must be able to start, so the failed one can't still count as open.
        store.Write(b => b.SetFloat("Y", 4f));
        Assert.Equal(4f, store.GetFloat("Y"));
    }

    [Fact]
    public void A_batch_is_good_only_inside_its_own_call()
    {
        IKeyValueBatch? kept = null;
        // Starting a batch inside another on the same store throws. The exception leaves the outer
        // batch too, so its Exp of 3 is lost along with the inner 4.
        Assert.Throws<InvalidOperationException>(() => store.Write(b =>
        {
            kept = b;
            b.SetInt("Exp", 3);
            store.Write(inner => inner.SetInt("Exp", 4));
        }));
        Assert.False(store.HasKey("Exp"));

        // The batch object outlives its call only as a reference; writing through it later throws
        // and stores nothing.
        Assert.Throws<InvalidOperationException>(() => kept!.SetInt("Exp", 5));
        Assert.False(store.HasKey("Exp"));
        Assert.Throws<ArgumentNullException>(() => store.Write(null!));
    }
}

public sealed class InMemoryKeyValueStoreTests : KeyValueStoreContractTests
{
    protected override IKeyValueStore CreateStore() => new InMemoryKeyValueStore();
}

public sealed class SqliteKeyValueStoreContractTests : KeyValueStoreContractTests
{
    private TempFolder? folder;

    protected override IKeyValueStore CreateStore()
    {
        // Made here and not in a constructor, because the base class asks for the store before a
        // constructor body of this class could run.
        folder = new TempFolder();
        var store = SqliteKeyValueStore.Open(folder.File(SqliteKeyValueStore.DefaultFileName));
        // Makes sure the rules run against a store that reports that it keeps its data.
        Assert.True(store.IsPersistent);
        return store;
    }

    public override void Dispose()
    {
        // The store goes first, since a database file that is still open can keep its folder from
        // being removed on some systems.
        base.Dispose();
        folder?.Dispose();
    }
}
