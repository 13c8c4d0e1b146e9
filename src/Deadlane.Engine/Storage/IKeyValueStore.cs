namespace Deadlane.Engine.Storage;

/// <summary>
/// The game's saved data: string keys mapped to one 32-bit integer, float or string each.
/// Contract: a key holds one value of one type; a Set of another type replaces it. A getter returns
/// the fallback when the key is absent or holds a value of another type. HasKey is true for a value of
/// any type. DeleteKey of an absent key does nothing; DeleteAll removes every key. A null key or value is
/// an <see cref="ArgumentNullException"/>; text with an unpaired surrogate (which would not come back
/// unchanged from a file) or a float that is NaN or infinite is an <see cref="ArgumentException"/>. Reads never touch the disk. Used from the
/// main thread only.
/// <see cref="Write"/> writes several keys as one: the batch's sets and deletes land all together or not at
/// all, also across a crash. Reads during the batch see the store as it was before it; when the batch
/// throws (an argument error included), nothing of it is written.
/// </summary>
public interface IKeyValueStore
{
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0f);
    string GetString(string key, string fallback = "");

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Runs <paramref name="writes"/> on a batch and then writes everything it set or deleted at once, in
    /// the order given (a later write of the same key wins), for example a saved position's three coordinates:
    /// <c>store.Write(b => { b.SetFloat("X", x); b.SetFloat("Y", y); b.SetFloat("Z", z); });</c>
    /// The batch is good only inside the call; a <see cref="Write"/> inside another is an
    /// <see cref="InvalidOperationException"/>.
    /// </summary>
    void Write(Action<IKeyValueBatch> writes);
}
