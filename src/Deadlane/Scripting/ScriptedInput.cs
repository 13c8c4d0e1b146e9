using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Scripting;

/// <summary>
/// Feeds a headless run's devices from an input script. It runs first in the input stage (its slot, FrameSlot.ScriptedInput), before the UI and
/// the input actions, so an action at time t is seen in the frame that reaches t. Each frame it applies, in order, every
/// action whose time the run's real-time clock has reached: <c>move</c> sets the gamepad's left stick until
/// the next move, <c>hold</c>/<c>release</c> set a key, <c>key</c> presses a key for one frame, <c>button</c> a gamepad button for one frame, <c>press</c> and
/// <c>drag</c> go through <see cref="Pointer"/> to the first active object of the scene with the name.
/// A name that finds nothing throws <see cref="ScriptException"/>.
/// </summary>
public sealed class ScriptedInput : IFrameSystem
{
    private readonly InputScript script;
    private readonly GameRuntime runtime;
    private readonly InputDeviceState devices;
    private readonly List<Key> releaseNextFrame = new();
    private readonly List<GamepadButton> releaseButtonsNextFrame = new();
    private int next;
    private bool pointerDown;

    public ScriptedInput(InputScript script, GameRuntime runtime, InputDeviceState devices)
    {
        this.script = script;
        this.runtime = runtime;
        this.devices = devices;
    }

    public IScriptPointer? Pointer { get; set; }

    public void Advance(Deadlane.Engine.Timing.GameTime time)
    {
        var state = devices;
        foreach (var key in releaseNextFrame) state.SetKey(key, false);
        releaseNextFrame.Clear();
        foreach (var button in releaseButtonsNextFrame) state.SetButton(button, false);
        releaseButtonsNextFrame.Clear();
        double now = runtime.Time.RealTime + 1e-6;
        while (next < script.Actions.Count && script.Actions[next].At <= now)
        {
            Apply(script.Actions[next], state);
            next++;
        }
    }

    private void Apply(ScriptAction action, InputDeviceState state)
    {
        switch (action.Kind)
        {
            case ScriptActionKind.Move:
                state.GamepadLeftStick = action.Stick;
                break;
            case ScriptActionKind.Hold:
                state.SetKey(KeyOf(action), true);
                break;
            case ScriptActionKind.Release:
                state.SetKey(KeyOf(action), false);
                break;
            case ScriptActionKind.Key:
                var key = KeyOf(action);
                state.SetKey(key, true);
                releaseNextFrame.Add(key);
                break;
            case ScriptActionKind.Press:
                RequirePointer(action).Click(Find(action, action.Name!));
                break;
            case ScriptActionKind.Drag:
                RequirePointer(action).Drag(Find(action, action.Name!), Find(action, action.DragTo!));
                break;
            case ScriptActionKind.PointerDown or ScriptActionKind.PointerUp or ScriptActionKind.PointerMove or ScriptActionKind.PointerTap:
                // The window writes the mouse into the devices every frame too; the replay does so on each sample.
                bool pressed = action.Kind is ScriptActionKind.PointerDown or ScriptActionKind.PointerTap;
                bool released = action.Kind is ScriptActionKind.PointerUp or ScriptActionKind.PointerTap;
                if (action.Kind is ScriptActionKind.PointerDown or ScriptActionKind.PointerUp) pointerDown = action.Kind == ScriptActionKind.PointerDown;
                state.MousePosition = action.Point;
                state.MouseLeftButton = pointerDown;
                RequirePointer(action).Feed(action.Point, pointerDown, pressed, released);
                break;
            case ScriptActionKind.HoldButton or ScriptActionKind.ReleaseButton:
                state.SetButton(Enum.Parse<GamepadButton>(action.Name!), action.Kind == ScriptActionKind.HoldButton);
                break;
            case ScriptActionKind.Button:
                var tapped = Enum.Parse<GamepadButton>(action.Name!);
                state.SetButton(tapped, true);
                releaseButtonsNextFrame.Add(tapped);
                break;
        }
    }

    private static Key KeyOf(ScriptAction action) =>
        KeyNames.TryParse(action.Name, out var key) ? key : throw new ScriptException($"{action.Where}: names no key: {MessageText.Quote(action.Name)}");

    private IScriptPointer RequirePointer(ScriptAction action) =>
        Pointer ?? throw new ScriptException($"{action.Where}: this run has no UI to press {MessageText.Quote(action.Name)} on");

    private SceneObject Find(ScriptAction action, string name) =>
        runtime.Scenes.ActiveScene?.FindByPath(name)
        ?? throw new ScriptException($"{action.Where}: no active object is named {MessageText.Quote(name)} in scene {MessageText.Quote(runtime.Scenes.ActiveSceneName)}");
}
