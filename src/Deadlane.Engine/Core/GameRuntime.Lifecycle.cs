using System.Numerics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Core;

public sealed partial class GameRuntime
{
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(SceneObject target, double at)> timedDestroys = new();
    private long activationSerial;

    // ----- activation -----

    internal void Activate(Component c)
    {
        if (c.IsActive || c.IsDestroyed) return;
        c.IsActive = true;
        c.ActivationSerial = ++activationSerial;
        if (c.TypeInfo.HasUpdate && !c.InUpdateList) { c.InUpdateList = true; updateList.Add(c); }
        if (c.TypeInfo.HasFixedStep && !c.InFixedList) { c.InFixedList = true; fixedList.Add(c); }
        if (!c.IsStarted && !c.StartQueued) { c.StartQueued = true; startQueue.Add(c); }
        Run(c, nameof(Component.OnEnable), static x => x.OnEnable());
    }

    internal void Deactivate(Component c)
    {
        if (!c.IsActive) return;
        c.IsActive = false;
        if (c.InUpdateList) updateListDirty = true;
        if (c.InFixedList) fixedListDirty = true;
        Run(c, nameof(Component.OnDisable), static x => x.OnDisable());
    }

    internal void StopTimedWork(SceneObject obj)
    {
        if (obj.TimedWork == 0) return;
        Routines.StopAllOn(obj);
        DelayedCalls.CancelAllOn(obj);
    }

    // ----- templates and destruction -----

    /// <summary>Copies a template (or any object) into the active scene at a pose; its hooks run now.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = SceneObjectCloner.Clone(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        return Place(copy, parent, keepWorld: true);
    }

    /// <summary>Copies a template keeping its own local pose, under <paramref name="parent"/> when given.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = SceneObjectCloner.Clone(template);
        return Place(copy, parent, keepWorld: false);
    }

    private SceneObject Place(SceneObject copy, Transform? parent, bool keepWorld)
    {
        var scene = Scenes.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");
        if (parent is null)
        {
            scene.Add(copy);
        }
        else
        {
            // Attach to the scene first (hooks wait until the object is placed), then run them once.
            copy.Transform.SetParent(parent, keepWorld);
        }
        return copy;
    }

    /// <summary>Destroys an object and its children at the end of this frame, or after a scaled delay.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.IsDestroyed || target.DestroyPending) return;
        if (delay > 0f)
        {
            timedDestroys.Add((target, Time.Time + delay));
            return;
        }
        target.DestroyPending = true;
        destroyQueue.Add(target);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component target)
    {
        if (target.IsDestroyed || componentDestroyQueue.Contains(target)) return;
        componentDestroyQueue.Add(target);
    }

    /// <summary>Destroys an object and its children now: deactivation hooks, then destruction hooks, children first.</summary>
    public void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed) return;
        target.SetActive(false);
        DestroySubtree(target);
        target.Transform.SetParent(null, keepWorld: false);
    }

    /// <summary>The deferred stage's destruction: timed destroys that are due, then the queues, components first.</summary>
    private void RunDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
            {
                if (timedDestroys[i].at > Time.Time + 1e-6) continue;
                var target = timedDestroys[i].target;
                timedDestroys.RemoveAt(i);
                if (!target.IsDestroyed) Destroy(target);
            }
        }
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var c = componentDestroyQueue[0];
                componentDestroyQueue.RemoveAt(0);
                DestroyComponentNow(c);
                continue;
            }
            var obj = destroyQueue[0];
            destroyQueue.RemoveAt(0);
            DestroyNow(obj);
        }
    }

    private void DestroySubtree(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) DestroySubtree(child.SceneObject);
        StopTimedWork(obj);
        obj.IsDestroyed = true;
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (c.IsActive) Deactivate(c);
            c.IsDestroyed = true;
            if (c.IsCreated) SafeHook(c, static x => x.OnDestroy());
        }
        obj.Scene?.MarkDestroyed();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsActive) Deactivate(c);
        Routines.StopAll(c);
        DelayedCalls.Cancel(c, null);
        c.IsDestroyed = true;
        if (c.IsCreated) SafeHook(c, static x => x.OnDestroy());
        c.SceneObject.RemoveComponent(c);
        c.SceneObject.Scene?.MarkDestroyed();
    }

    private static void SafeHook(Component c, Action<Component> hook, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(hook))] string what = "")
    {
        try { hook(c); }
        catch (Exception e) { ComponentFaults.Report(c, HookName(what), e); }
    }

    /// <summary>Runs one hook; a fault is reported once and switches the component off (<see cref="ComponentFaults"/>).</summary>
    private static void Run(Component c, string hook, Action<Component> run)
    {
        try { run(c); }
        catch (Exception e) { ComponentFaults.Report(c, hook, e); }
    }

    private static string HookName(string expression)
    {
        int at = expression.IndexOf(".On", StringComparison.Ordinal);
        if (at < 0) return "a hook";
        int end = expression.IndexOf('(', at);
        return end > at ? expression[(at + 1)..end] : "a hook";
    }

    // ----- scene replacement -----

    /// <summary>Tears a scene down as a whole: every active component is deactivated first, then all are destroyed.</summary>
    internal void Unload(Scene scene)
    {
        // Its routines and calls go first, in one walk each: stopped object by object, a scene of thousands of
        // objects would search the lists once per object.
        Routines.StopAllIn(scene);
        DelayedCalls.CancelAllIn(scene);
        foreach (var root in scene.Roots.ToArray())
            if (root.ActiveInHierarchy) root.SetActive(false);
        // Components of objects that were already inactive have no hooks left but their destruction.
        foreach (var root in scene.Roots.ToArray()) DestroySubtree(root);
        scene.MarkUnloaded();
        Routines.StopEverything();
        DelayedCalls.Clear();
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        timedDestroys.Clear();
        startQueue.Clear();
        updateList.Clear();
        fixedList.Clear();
        updateListDirty = fixedListDirty = false;
        foreach (var system in lateSystems)
            if (system is ISceneScoped scoped) scoped.OnSceneUnloaded(scene);
    }
}
