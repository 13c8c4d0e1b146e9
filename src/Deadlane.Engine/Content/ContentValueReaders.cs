using System.Text.Json;
using Deadlane.Engine.Scenes;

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

/// <summary>Where a value being read sits in its file, so that a reader can report a fault there.</summary>
public readonly struct ContentValueSite
{
    internal ContentValueSite(string file, string? where, string? field)
    {
        File = file;
        Where = where;
        Field = field;
    }

    public string File { get; }
    public string? Where { get; }
    public string? Field { get; }

    /// <summary>The one-line fault for this place; throw it.</summary>
    public ContentException Fail(string problem) => new(File, Where, Field, problem);
}
