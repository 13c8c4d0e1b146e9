namespace Deadlane.Engine.Storage;

/// <summary>
/// A key-value store that lives only as long as the process: for tests, and for runs where the saved-data
/// file cannot be used. Contract: the same rules as <see cref="IKeyValueStore"/> (one value of one type
/// per key, typed fallbacks, the same argument errors, batches that apply whole or not at all), with
/// nothing written anywhere.
/// </summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private readonly ValueCache cache = new();
    private readonly KeyValueBatch batch = new();

    /// <summary>Number of keys held, of any type.</summary>
    public int Count => cache.Count;

    public void SetInt(string key, int value)
    {
        StoreArguments.CheckKeyForWrite(key);
        cache.Set(key, StoredValue.OfInt(value));
    }

    public void SetFloat(string key, float value)
    {
        StoreArguments.CheckKeyForWrite(key);
        StoreArguments.CheckFinite(value);
        cache.Set(key, StoredValue.OfFloat(value));
    }

    public void SetString(string key, string value)
    {
        StoreArguments.CheckKeyForWrite(key);
        StoreArguments.CheckText(value);
        cache.Set(key, StoredValue.OfString(value));
    }

    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return cache.GetInt(key, fallback);
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return cache.GetFloat(key, fallback);
    }

    public string GetString(string key, string fallback = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return cache.GetString(key, fallback);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return cache.Contains(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        cache.Remove(key);
    }

    public void DeleteAll() => cache.Clear();

    public void Write(Action<IKeyValueBatch> writes)
    {
        batch.Collect(writes);
        try
        {
            foreach (var entry in batch.Entries)
            {
                if (entry.Value is { } value) cache.Set(entry.Key, value);
                else cache.Remove(entry.Key);
            }
        }
        finally
        {
            batch.Close();
        }
    }
}
