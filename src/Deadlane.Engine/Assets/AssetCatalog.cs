using System.Reflection;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Assets;

/// <summary>
/// The engine assets that content names by string, one shared instance per type and name.
/// Contract: <see cref="Get{T}"/> returns what was <see cref="Add"/>ed under the name; otherwise it asks the
/// type's source (<see cref="SetSource{T}"/>), and a source that does not know the name makes the name a fault.
/// A type with neither source nor <see cref="MarkComplete{T}"/> gets a placeholder handle for an unknown name
/// (so content can name clips and sprites before the service that makes them exists); once a type is marked
/// complete an unknown name is a fault. Fill the catalog at start-up, before content is loaded: adding a name
/// that was already handed out as a placeholder is an error, since holders would keep the old handle.
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<(Type, string), EngineAsset> assets = new();
    private readonly Dictionary<Type, Func<string, EngineAsset?>> sources = new();
    private readonly HashSet<Type> complete = new();

    public void Add(EngineAsset asset)
    {
        var key = (asset.GetType(), asset.Name);
        if (assets.TryGetValue(key, out var existing) && !ReferenceEquals(existing, asset))
        {
            throw new InvalidOperationException(existing.IsPlaceholder
                ? $"{existing} was handed out as a placeholder before it was added; fill the catalog before loading content"
                : $"{existing} is already in the catalog");
        }
        assets[key] = asset;
    }

    /// <summary>Makes assets of type T on first request; the source returns null for a name it does not know.</summary>
    public void SetSource<T>(Func<string, T?> source) where T : EngineAsset => sources[typeof(T)] = source;

    /// <summary>Every asset of type T has been added or has a source: unknown names are faults from now on.</summary>
    public void MarkComplete<T>() where T : EngineAsset => complete.Add(typeof(T));

    public T Get<T>(string name) where T : EngineAsset =>
        (T)(Resolve(typeof(T), name, out string? problem) ?? throw new KeyNotFoundException(problem));

    public bool TryGet<T>(string name, out T asset) where T : EngineAsset
    {
        asset = (Resolve(typeof(T), name, out _) as T)!;
        return asset is not null;
    }

    /// <summary>Every asset of type T handed out or added so far (placeholders included).</summary>
    public IEnumerable<T> All<T>() where T : EngineAsset => assets.Values.OfType<T>();

    /// <summary>The asset of <paramref name="type"/> named <paramref name="name"/>, or null with the reason.</summary>
    public EngineAsset? Resolve(Type type, string name, out string? problem)
    {
        problem = null;
        if (!typeof(EngineAsset).IsAssignableFrom(type) || type.IsAbstract)
        {
            problem = $"{type.Name} is not a kind of engine asset";
            return null;
        }
        if (string.IsNullOrEmpty(name))
        {
            problem = $"an empty name names no {type.Name}";
            return null;
        }
        if (assets.TryGetValue((type, name), out var known)) return known;
        if (sources.TryGetValue(type, out var source))
        {
            var made = source(name);
            if (made is null)
            {
                problem = $"no {type.Name} is named {MessageText.Quote(name)}";
                return null;
            }
            if (made.GetType() != type || made.Name != name) throw new InvalidOperationException($"the {type.Name} source returned {made} for {MessageText.Quote(name)}");
            assets[(type, name)] = made;
            return made;
        }
        if (complete.Contains(type))
        {
            problem = $"no {type.Name} is named {MessageText.Quote(name)}";
            return null;
        }
        var placeholder = CreatePlaceholder(type, name);
        assets[(type, name)] = placeholder;
        return placeholder;
    }

    private static EngineAsset CreatePlaceholder(Type type, string name)
    {
        var ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, new[] { typeof(string) })
            ?? throw new InvalidOperationException($"{type.Name} needs a constructor that takes its name");
        var asset = (EngineAsset)ctor.Invoke(new object[] { name });
        asset.IsPlaceholder = true;
        return asset;
    }
}
