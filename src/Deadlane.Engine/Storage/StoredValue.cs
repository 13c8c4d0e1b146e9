namespace Deadlane.Engine.Storage;

/// <summary>The type tag of a stored value; the numbers are what the store file holds.</summary>
internal enum ValueKind : byte
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>One value of one type, as both stores keep it in memory.</summary>
internal readonly struct StoredValue
{
    public readonly ValueKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    private StoredValue(ValueKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        Text = text;
    }

    public static StoredValue OfInt(int value) => new(ValueKind.Int, value, 0f, null);
    public static StoredValue OfFloat(float value) => new(ValueKind.Float, 0, value, null);
    public static StoredValue OfString(string value) => new(ValueKind.String, 0, 0f, value);

    /// <summary>Floats compare by their bits, so 0 and -0 differ and NaN equals itself.</summary>
    public bool SameAs(in StoredValue other) => Kind == other.Kind && Kind switch
    {
        ValueKind.Int => Int == other.Int,
        ValueKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };
}

/// <summary>The in-memory map behind both stores; reads allocate nothing.</summary>
internal sealed class ValueCache
{
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    public Dictionary<string, StoredValue>.KeyCollection Keys => values.Keys;

    public bool TryGet(string key, out StoredValue value) => values.TryGetValue(key, out value);

    public int GetInt(string key, int fallback) =>
        values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? v.Int : fallback;

    public float GetFloat(string key, float fallback) =>
        values.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? v.Float : fallback;

    public string GetString(string key, string fallback) =>
        values.TryGetValue(key, out var v) && v.Kind == ValueKind.String ? v.Text! : fallback;

    public bool Contains(string key) => values.ContainsKey(key);

    public void Set(string key, in StoredValue value) => values[key] = value;

    public bool Remove(string key) => values.Remove(key);

    public void Clear() => values.Clear();
}

/// <summary>The argument rules every store shares, so a test double behaves like the file.</summary>
internal static class StoreArguments
{
    public static void CheckKeyForWrite(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckWellFormed(key, nameof(key));
    }

    // A position or a volume is a finite number: NaN or infinity in the file is taken for damage when it is
    // read (the headless summary and the respawn could do nothing with it), so it is refused before it gets there.
    public static void CheckFinite(float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentException($"Saved data holds finite numbers only, not {value}.", nameof(value));
    }

    public static void CheckText(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        CheckWellFormed(value, nameof(value));
    }

    // The file keeps text as UTF-8, which cannot hold a lone surrogate: it would come back as U+FFFD
    // after a restart while the running game still saw the original. Refuse it up front instead.
    private static void CheckWellFormed(string text, string parameter)
    {
        ReadOnlySpan<char> span = text;
        int i = span.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0) return;
        for (; i < span.Length; i++)
        {
            char c = span[i];
            if (char.IsHighSurrogate(c) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c))
                throw new ArgumentException($"Saved data cannot hold text with an unpaired surrogate (at index {i}).", parameter);
        }
    }
}

/// <summary>
/// The batch both stores hand to <see cref="IKeyValueStore.Write"/>: it only collects, so a batch that throws
/// half-way leaves the store untouched. One per store, reused, so a save allocates no batch.
/// </summary>
internal sealed class KeyValueBatch : IKeyValueBatch
{
    /// <summary>One write; a null <see cref="Value"/> deletes the key.</summary>
    public readonly record struct Entry(string Key, StoredValue? Value);

    private readonly List<Entry> entries = new(8);
    private bool open;

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Collects the writes of <paramref name="writes"/>; the caller applies <see cref="Entries"/>, then calls <see cref="Close"/>.</summary>
    public void Collect(Action<IKeyValueBatch> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (open) throw new InvalidOperationException("a saved-data batch cannot be written inside another");
        open = true;
        entries.Clear();
        try
        {
            writes(this);
        }
        catch
        {
            Close();
            throw;
        }
    }

    public void Close()
    {
        open = false;
        entries.Clear();
    }

    public void SetInt(string key, int value)
    {
        StoreArguments.CheckKeyForWrite(key);
        Add(new Entry(key, StoredValue.OfInt(value)));
    }

    public void SetFloat(string key, float value)
    {
        StoreArguments.CheckKeyForWrite(key);
        StoreArguments.CheckFinite(value);
        Add(new Entry(key, StoredValue.OfFloat(value)));
    }

    public void SetString(string key, string value)
    {
        StoreArguments.CheckKeyForWrite(key);
        StoreArguments.CheckText(value);
        Add(new Entry(key, StoredValue.OfString(value)));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Add(new Entry(key, null));
    }

    private void Add(in Entry entry)
    {
        // A batch kept past its call would write nothing and say nothing; refuse it instead.
        if (!open) throw new InvalidOperationException("a saved-data batch is good only inside its Write call");
        entries.Add(entry);
    }
}
