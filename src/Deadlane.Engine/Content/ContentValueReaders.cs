using System.Text.Json;

namespace Deadlane.Engine.Content;

/// <summary>
/// Readers for field types the loader does not know by itself (a colour, a curve), added by the service that
/// owns the type at start-up. A reader turns one JSON value into the field's value or fails through the site.
/// Contract: a reader added for a type is used for fields of exactly that type, and for elements of arrays
/// and lists of it, before the loader's own rules.
/// </summary>
public sealed class ContentValueReaders
{
    private readonly Dictionary<Type, Func<JsonElement, ContentValueSite, object?>> readers = new();

    public void Add<T>(Func<JsonElement, ContentValueSite, T> read) => readers[typeof(T)] = (v, s) => read(v, s);

    internal bool TryGet(Type type, out Func<JsonElement, ContentValueSite, object?> read) => readers.TryGetValue(type, out read!);
}
