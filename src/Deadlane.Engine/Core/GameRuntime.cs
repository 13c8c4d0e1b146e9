using System.Numerics;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Routines;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Scenes;
using Deadlane.Engine.Timing;
using Deadlane.Engine.Tweens;

namespace Deadlane.Engine.Core;

/// <summary>
/// Runs one game: the clocks, the random source, the active scene and the frame. A frame is one list of
/// named stages, in this order: "Input" (input systems advance), "FixedSteps" (per fixed step: the
/// components' fixed-step hooks, the physics world step, then trigger callbacks), "Start" (before-first-frame
/// hooks of components activated since the last start stage), "Update" (frame updates of active
/// components), "Routines" (timed routines, then delayed calls), "Late" (tweens, animation, particles),
/// "Deferred" (destruction, then a requested scene load) and "Draw". The systems of the input and late stages
/// run in the order of their <see cref="FrameSlot"/>, whatever the order they were installed in. With a
/// <see cref="Profile"/> attached each stage is timed.
/// Contract: a stage walks a snapshot of its list: a component deactivated during the stage is skipped if
/// not yet reached; one activated during it joins at the next frame. Creation, activation and
/// deactivation hooks run at once when their cause happens. A scene that goes live (a deferred load or
/// <see cref="SceneManager.LoadNow(string)"/>) runs the start hooks of its components right after the load,
/// also of objects those hooks create, so nothing of it steps physics or hears a trigger before it has
/// started. Steady-state frames allocate nothing.
/// </summary>
public sealed class GameRuntime
{
    private readonly List<Component> updateList = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> startQueue = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(SceneObject target, double at)> timedDestroys = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly FrameStage[] stages;
    private long activationSerial;
    private bool updateListDirty, fixedListDirty;

    public GameRuntime(ulong seed = 0, ISceneSource? sceneSource = null)
    {
        Random = new RandomSource(seed);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this, sceneSource);
        Tweens = new TweenEngine(Time);
        Install(FrameSlot.Tweens, Tweens);
        stages = new[]
        {
            new FrameStage("Input", RunInput),
            new FrameStage("FixedSteps", RunFixedSteps),
            new FrameStage("Start", RunStarts),
            new FrameStage("Update", RunUpdates),
            new FrameStage("Routines", RunRoutines),
            new FrameStage("Late", RunLateSystems),
            new FrameStage("Deferred", RunDeferred),
            new FrameStage("Draw", RunDraw),
        };
        Stages = stages;
    }

    // Flows with the caller's execution context, so tests that run side by side each see their own runtime.
    private static readonly AsyncLocal<GameRuntime?> current = new();

    /// <summary>
    /// The runtime that the host made current, for the game's static entry points that have no component at hand
    /// (<see cref="Navigation.NavMesh"/>, a game's static helper); null when none is. Instance code never reads it:
    /// a component has its <see cref="Component.Runtime"/>, a service is given its runtime. The value belongs to
    /// the execution context that set it, so runtimes made side by side (tests) do not see each other's.
    /// </summary>
    public static GameRuntime? Current => current.Value;

    /// <summary>Makes this runtime the <see cref="Current"/> one, until <see cref="ClearCurrent"/>.</summary>
    public void MakeCurrent() => current.Value = this;

    /// <summary>Clears <see cref="Current"/> if it is this runtime; another runtime made current since stays.</summary>
    public void ClearCurrent()
    {
        if (ReferenceEquals(current.Value, this)) current.Value = null;
    }

    public GameTime Time { get; } = new();
    public RandomSource Random { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public SceneManager Scenes { get; }

    /// <summary>The tweens of the running game, in the <see cref="FrameSlot.Tweens"/> slot.</summary>
    public TweenEngine Tweens { get; }

    /// <summary>The frame's stages, in the order <see cref="Step"/> runs them.</summary>
    public IReadOnlyList<FrameStage> Stages { get; }

    /// <summary>When set, every frame adds the time of each of its stages to it; null (the default) measures nothing.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>Systems advanced in the input stage, in slot order (see <see cref="Install"/>).</summary>
    public IReadOnlyList<IFrameSystem> InputSystems => inputSystems;

    /// <summary>Systems advanced in the late stage, in slot order (see <see cref="Install"/>).</summary>
    public IReadOnlyList<IFrameSystem> LateSystems => lateSystems;

    private readonly List<IFrameSystem> inputSystems = new();
    private readonly List<FrameSlot> inputSlots = new();
    private readonly List<IFrameSystem> lateSystems = new();
    private readonly List<FrameSlot> lateSlots = new();

    /// <summary>
    /// Adds a system to the stage of <paramref name="slot"/>, after the systems of its own and earlier slots and
    /// before those of later ones, so the frame's order is the order of <see cref="FrameSlot"/>.
    /// </summary>
    public void Install(FrameSlot slot, IFrameSystem system)
    {
        bool late = slot >= FrameSlot.Tweens;
        var systems = late ? lateSystems : inputSystems;
        var slots = late ? lateSlots : inputSlots;
        int at = slots.Count;
        while (at > 0 && slots[at - 1] > slot) at--;
        systems.Insert(at, system);
        slots.Insert(at, slot);
    }

    public IPhysicsStepper? Physics { get; set; }
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Whether the application is paused, for any cause.</summary>
    public bool IsPaused => PauseCauses != PauseCause.None;

    /// <summary>What holds the pause now; the application stays paused until every cause has let go.</summary>
    public PauseCause PauseCauses { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Registers a service of type T (one per type; a second registration replaces the first).</summary>
    public void Register<T>(T service) where T : class => services[typeof(T)] = service;
    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is registered");

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds through every stage.</summary>
    public void Step(float realDelta)
    {
        Time.BeginFrame(realDelta);
        if (Profile is { } profile)
        {
            for (int i = 0; i < stages.Length; i++)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                stages[i].Run();
                profile.Add(i, System.Diagnostics.Stopwatch.GetTimestamp() - start);
            }
            profile.EndFrame();
            return;
        }
        for (int i = 0; i < stages.Length; i++) stages[i].Run();
    }

    // ----- stages -----

    private void RunInput()
    {
        foreach (var s in inputSystems) s.Advance(Time);
    }

    private void RunFixedSteps()
    {
        double step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator + 1e-9 >= step && steps < GameTime.MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            long serial = activationSerial;
            int count = fixedList.Count;
            for (int i = 0; i < count; i++)
            {
                var c = fixedList[i];
                if (c.IsActive && c.IsStarted && c.ActivationSerial <= serial) Run(c, nameof(Component.OnFixedStep), static x => x.OnFixedStep());
            }
            if (Physics is not null)
            {
                Physics.StepWorld(Time.FixedDeltaTime);
                Physics.DispatchTriggers();
            }
            Time.InFixedStep = false;
            Compact(fixedList, ref fixedListDirty, static c => c.InFixedList = false);
        }
        // Drop a backlog that the step cap could not catch up, so a long stall does not replay later.
        if (Time.FixedAccumulator >= step) Time.FixedAccumulator %= step;
    }

    private void RunStarts()
    {
        int count = startQueue.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var c = startQueue[i];
            if (!c.IsActive || c.IsStarted) continue;
            c.IsStarted = true;
            Run(c, nameof(Component.OnStart), static x => x.OnStart());
        }
        // Keep the ones that joined during the stage, and the inactive ones that are still waiting to start.
        int kept = 0;
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (i >= count || (!c.IsStarted && c.IsActive)) startQueue[kept++] = c;
            else c.StartQueued = false;
        }
        startQueue.RemoveRange(kept, startQueue.Count - kept);
    }

    /// <summary>
    /// Starts a scene that has just gone live, before any fixed step can move or touch it: start hooks run
    /// pass after pass until no active component is left waiting, so an object made by a start hook starts
    /// too. A chain that keeps creating objects stops after a bounded number of passes; the rest start in
    /// the frame's start stage.
    /// </summary>
    internal void StartLoadedScene()
    {
        for (int pass = 0; pass < MaxLoadStartPasses && HasWaitingStart(); pass++) RunStarts();
    }

    private const int MaxLoadStartPasses = 16;

    private bool HasWaitingStart()
    {
        foreach (var c in startQueue)
            if (c.IsActive && !c.IsStarted) return true;
        return false;
    }

    private void RunUpdates()
    {
        long serial = activationSerial;
        int count = updateList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updateList[i];
            if (c.IsActive && c.IsStarted && c.ActivationSerial <= serial) Run(c, nameof(Component.OnUpdate), static x => x.OnUpdate());
        }
        Compact(updateList, ref updateListDirty, static c => c.InUpdateList = false);
    }

    private void RunRoutines()
    {
        Routines.Resume();
        DelayedCalls.Fire();
    }

    private void RunLateSystems()
    {
        foreach (var s in lateSystems) s.Advance(Time);
    }

    private void RunDeferred()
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
        Scenes.ActiveScene?.Compact();
        Scenes.RunPendingLoad();
    }

    private void RunDraw() => Renderer?.Draw(this);

    private static void Compact(List<Component> list, ref bool dirty, Action<Component> onRemoved)
    {
        if (!dirty) return;
        dirty = false;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActive) list[kept++] = c;
            else onRemoved(c);
        }
        list.RemoveRange(kept, list.Count - kept);
    }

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

    // ----- application -----

    /// <summary>The application lost or regained focus (see <see cref="Pause(bool, PauseCause)"/>).</summary>
    public void Pause(bool paused) => Pause(paused, PauseCause.Focus);

    /// <summary>
    /// A cause takes or lets go of the application's pause. Every active component hears the pause hook when
    /// the application becomes paused (the first cause) and when it goes on again (the last cause let go), not
    /// at each cause: a window that loses focus under an advert does not resume the game when it comes back.
    /// </summary>
    public void Pause(bool paused, PauseCause cause)
    {
        bool was = IsPaused;
        PauseCauses = paused ? PauseCauses | cause : PauseCauses & ~cause;
        if (IsPaused == was) return;
        bool now = IsPaused;
        if (Scenes.ActiveScene is { } scene)
            foreach (var c in scene.AllComponents.ToArray())
                if (c.IsActive) SafeHook(c, x => x.OnPause(now));
        PauseChanged?.Invoke(now);
    }

    /// <summary>Raised when the application becomes paused (true) or goes on again (false), after the components heard it.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once when the application quits, after the components' quit hooks.</summary>
    public event Action? Quitting;

    /// <summary>Ends the application: active components hear it once; the host loop stops after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        if (Scenes.ActiveScene is { } scene)
            foreach (var c in scene.AllComponents.ToArray())
                if (c.IsActive) SafeHook(c, static x => x.OnQuit());
        Quitting?.Invoke();
    }
}
