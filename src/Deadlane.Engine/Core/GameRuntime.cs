using Deadlane.Engine.Routines;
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
/// The class is split by concern: the frame and its stages (GameRuntime.Frame.cs), the life of objects and
/// components (GameRuntime.Lifecycle.cs), pause and quit (GameRuntime.Application.cs) and the services a host
/// installs (GameRuntime.Services.cs).
/// </summary>
public sealed partial class GameRuntime
{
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

    public GameTime Time { get; } = new();
    public RandomSource Random { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public SceneManager Scenes { get; }

    /// <summary>The tweens of the running game, in the <see cref="FrameSlot.Tweens"/> slot.</summary>
    public TweenEngine Tweens { get; }

    public IPhysicsStepper? Physics { get; set; }
    public IFrameRenderer? Renderer { get; set; }
}
