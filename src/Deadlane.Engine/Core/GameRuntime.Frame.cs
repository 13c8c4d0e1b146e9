using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Timing;

namespace Deadlane.Engine.Core;

public sealed partial class GameRuntime
{
    // What the stages walk: components join at activation (GameRuntime.Lifecycle.cs) and leave when a stage
    // compacts its list after a deactivation.
    private readonly List<Component> updateList = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> startQueue = new();
    private readonly FrameStage[] stages;
    private bool updateListDirty, fixedListDirty;

    private readonly List<IFrameSystem> inputSystems = new();
    private readonly List<FrameSlot> inputSlots = new();
    private readonly List<IFrameSystem> lateSystems = new();
    private readonly List<FrameSlot> lateSlots = new();

    /// <summary>The frame's stages, in the order <see cref="Step"/> runs them.</summary>
    public IReadOnlyList<FrameStage> Stages { get; }

    /// <summary>When set, every frame adds the time of each of its stages to it; null (the default) measures nothing.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>Systems advanced in the input stage, in slot order (see <see cref="Install"/>).</summary>
    public IReadOnlyList<IFrameSystem> InputSystems => inputSystems;

    /// <summary>Systems advanced in the late stage, in slot order (see <see cref="Install"/>).</summary>
    public IReadOnlyList<IFrameSystem> LateSystems => lateSystems;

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
        RunDestroys();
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
}
