using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.SceneModel;

/// <summary>
/// The objects of one loaded scene. A scene is built first (objects added run no hooks) and then goes
/// live, when every root that is active is activated in the order the roots were added.
/// Contract: <see cref="FindObjectsOfType{T}"/> lists active components in the order they were added to
/// the scene (a level's file order, then run-time additions); <see cref="FindWithTag"/> returns the first
/// active object with the tag in the order objects were added. Both walk the scene: call them when a
/// component starts, never in a frame update.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = new();
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> components = new();
    // The same components as a set: registering tests membership once per component, and a list scan made
    // loading a level quadratic in its component count. By reference, as the list's own test was.
    private readonly HashSet<Component> registered = new(ReferenceEqualityComparer.Instance);
    private Predicate<Component>? dropDestroyed; // made once, so compacting allocates nothing
    private bool compactPending;

    public Scene(string name, int buildIndex = -1, string? path = null)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public string? Path { get; }

    public GameRuntime Runtime { get; private set; } = null!;
    public bool IsLive { get; private set; }
    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Adds a root object (and its subtree) to the scene; in a live scene its hooks run now.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.Scene is not null && obj.Scene != this) throw new InvalidOperationException($"{MessageText.Quote(obj.Name)} already belongs to scene {MessageText.Quote(obj.Scene.Name)}");
        if (obj.Transform.Parent is not null) throw new InvalidOperationException($"{MessageText.Quote(obj.Name)} has a parent; add its root instead");
        if (obj.Scene == this) return obj;
        Attach(obj);
        if (IsLive) obj.RefreshActive();
        return obj;
    }

    internal void Attach(SceneObject obj)
    {
        obj.Scene = this;
        objects.Add(obj);
        if (obj.Transform.Parent is null) roots.Add(obj);
        foreach (var c in obj.Components) Register(c);
        foreach (var child in obj.Transform.Children) Attach(child.SceneObject);
    }

    internal void Detach(SceneObject obj)
    {
        objects.Remove(obj);
        roots.Remove(obj);
        foreach (var c in obj.Components)
            if (registered.Remove(c)) components.Remove(c);
        obj.Scene = null;
        foreach (var child in obj.Transform.Children) Detach(child.SceneObject);
    }

    internal void Register(Component component)
    {
        if (registered.Add(component)) components.Add(component);
    }

    internal void MarkDestroyed() => compactPending = true;

    /// <summary>Drops destroyed objects and components from the lists; the runtime calls it at its deferred point.</summary>
    internal void Compact()
    {
        if (!compactPending) return;
        compactPending = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        roots.RemoveAll(static o => o.IsDestroyed || o.Transform.Parent is not null);
        components.RemoveAll(dropDestroyed ??= c => c.IsDestroyed && registered.Remove(c));
    }

    internal void GoLive(GameRuntime runtime)
    {
        Runtime = runtime;
        IsLive = true;
        foreach (var root in roots.ToArray()) root.RefreshActive();
    }

    internal void SetRuntime(GameRuntime runtime) => Runtime = runtime;

    internal void MarkUnloaded()
    {
        IsLive = false;
        IsUnloaded = true;
    }

    /// <summary>Adds every active component of type T to <paramref name="results"/>, in the order they were added to the scene.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsActive) results.Add(t);
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    /// <summary>First active object with the tag, in the order objects were added, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) return o;
        return null;
    }

    /// <summary>First object (active or not) with the name, in scene order, or null.</summary>
    public SceneObject? FindByName(string name, bool activeOnly = true)
    {
        foreach (var o in objects)
            if (o.Name == name && !o.IsDestroyed && (!activeOnly || o.ActiveInHierarchy)) return o;
        return null;
    }

    /// <summary>
    /// First active object named by <paramref name="path"/>, in scene order: a plain name, or names joined by '/'
    /// ("Volume/Up") where the last is the object's and each one before it is an ancestor's, nearest last; the
    /// ancestors need not be direct parents, so a name inside a template copy is reached through the copy's name.
    /// </summary>
    public SceneObject? FindByPath(string path)
    {
        int slash = path.LastIndexOf('/');
        if (slash < 0) return FindByName(path);
        string name = path[(slash + 1)..];
        string[] above = path[..slash].Split('/');
        foreach (var o in objects)
        {
            if (o.Name != name || o.IsDestroyed || !o.ActiveInHierarchy) continue;
            int want = above.Length - 1;
            for (var t = o.Transform.Parent; t is not null && want >= 0; t = t.Parent)
                if (t.SceneObject.Name == above[want]) want--;
            if (want < 0) return o;
        }
        return null;
    }

    internal IReadOnlyList<Component> AllComponents => components;
}
