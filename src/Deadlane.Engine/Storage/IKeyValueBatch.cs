namespace Deadlane.Engine.Storage;

/// <summary>The writes of one <see cref="IKeyValueStore.Write"/>, with the argument rules of the store's own setters.</summary>
public interface IKeyValueBatch
{
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
}
