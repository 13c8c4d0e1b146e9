using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.SceneModel;

/// <summary>
/// A named object of a scene: a transform, a tag, a physics layer, an active flag and components.
/// Contract: an object is active in the hierarchy when it and every ancestor are active. When an
/// object of a live scene becomes active in the hierarchy, each of its components is created (once,
/// on first activation) and, when enabled, activated, in component order, object before children.
/// When it stops being active, its enabled components are deactivated and the timed routines and
/// delayed calls of all its components stop. An object that belongs to no scene is a template: it
/// runs no hooks and is copied with <see cref="Core.GameRuntime.Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Tags.Untagged;

    /// <summary>Physics layer index, 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            // Physics reads layers only from trees that changed.
            Transform.MarkChanged();
        }
    }

    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>
    /// Routines and delayed calls of its components still in the runtime's lists: an object with none is passed
    /// over when it is deactivated or destroyed, so taking down a scene of thousands does not search the lists
    /// once per object.
    /// </summary>
    internal int TimedWork;

    /// <summary>The runtime that runs this object's scene.</summary>
    public GameRuntime Runtime => Scene?.Runtime ?? throw new InvalidOperationException($"{MessageText.Quote(Name)} is a template or was destroyed: it belongs to no running scene");

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Sets the active flag of an object that is not in a live scene (templates, copies being built).</summary>
    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    internal void OnParentChanged()
    {
        var parentScene = Transform.Parent?.SceneObject.Scene;
        if (parentScene is not null && Scene != parentScene)
        {
            Scene?.Detach(this);
            parentScene.Attach(this);
        }
        RefreshActive();
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the hooks of what changed.</summary>
    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        bool now = activeSelf && parentActive && Scene is { IsLive: true } && !IsDestroyed;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            foreach (var c in components.ToArray())
            {
                if (c.IsDestroyed || c.SceneObject != this || !ActiveInHierarchy) continue;
                c.EnsureCreated();
                if (c.Enabled && ActiveInHierarchy && !c.IsDestroyed) Scene!.Runtime.Activate(c);
            }
            foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshActive();
        }
        else
        {
            foreach (var c in components.ToArray())
            {
                if (c.IsActive) Scene!.Runtime.Deactivate(c);
            }
            Scene?.Runtime.StopTimedWork(this);
            foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshActive();
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{MessageText.Quote(type.Name)} is not a component type", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component component)
    {
        component.SceneObject = this;
        components.Add(component);
        Scene?.Register(component);
        if (ActiveInHierarchy)
        {
            component.EnsureCreated();
            if (component.Enabled && ActiveInHierarchy && !component.IsDestroyed) Scene!.Runtime.Activate(component);
        }
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Adds every component of type T on this object to <paramref name="results"/>, in order.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First T on this object or, depth first, its descendants; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is { IsLive: true }) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is { IsLive: true }) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First T on this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
