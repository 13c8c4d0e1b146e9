using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Input;
using Deadlane.Engine.UI;

namespace Deadlane.Scripting;

/// <summary>
/// Records a window session as a replayable input script. Contract: as the input backend it stands in front of the
/// window's devices and, after they wrote the device state, notes every key and gamepad button that changed
/// (<c>hold</c>/<c>release</c>, <c>holdButton</c>/<c>releaseButton</c>) and every change of the left stick
/// (<c>move</c>); from the window's <see cref="PointerRouter"/> it notes every pointer sample that differs from
/// the last (<c>pointerMove</c>/<c>pointerDown</c>/<c>pointerUp</c>, <c>pointerTap</c> for a press and release within one frame), the first one always; the runner adds the
/// length of each frame it steps. Every action carries the real time of the frame it was made in, so a replay
/// applies it in the same frame, before the UI and the input actions read it, as the window's devices did.
/// </summary>
public sealed class SessionRecorder : IInputBackend
{
    private readonly IInputBackend inner;
    private readonly GameRuntime runtime;
    private readonly bool[] keys = new bool[KeyNames.Count];
    private readonly bool[] buttons = new bool[GamepadButtons.Count];
    private Vector2 stick;
    private Vector2 pointer = new(float.NaN);
    private bool pointerDown;

    public SessionRecorder(IInputBackend inner, GameRuntime runtime, PointerRouter? router)
    {
        this.inner = inner;
        this.runtime = runtime;
        if (router is not null) router.Fed += Sample;
    }

    public List<ScriptAction> Actions { get; } = new();
    public List<float> Frames { get; } = new();

    public void Poll(InputDeviceState state)
    {
        inner.Poll(state);
        double now = runtime.Time.RealTime;
        for (int i = 0; i < keys.Length; i++)
        {
            var key = (Key)i;
            if (!KeyNames.IsValid(key) || state.IsDown(key) == keys[i]) continue;
            keys[i] = !keys[i];
            Actions.Add(new ScriptAction(now, keys[i] ? ScriptActionKind.Hold : ScriptActionKind.Release, key.ToString()));
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = (GamepadButton)i;
            if (state.IsDown(button) == buttons[i]) continue;
            buttons[i] = !buttons[i];
            Actions.Add(new ScriptAction(now, buttons[i] ? ScriptActionKind.HoldButton : ScriptActionKind.ReleaseButton, button.ToString()));
        }
        if (state.HasGamepad && state.GamepadLeftStick != stick)
        {
            stick = state.GamepadLeftStick;
            Actions.Add(new ScriptAction(now, ScriptActionKind.Move, Stick: stick));
        }
    }

    private void Sample(Vector2 at, bool down, bool tap)
    {
        if (at == pointer && down == pointerDown && !tap) return;
        // A press and a release within one frame leaving the level as it was is a tap; a change of level is its edge.
        var kind = down != pointerDown ? (down ? ScriptActionKind.PointerDown : ScriptActionKind.PointerUp)
            : tap ? ScriptActionKind.PointerTap : ScriptActionKind.PointerMove;
        pointer = at;
        pointerDown = down;
        Actions.Add(new ScriptAction(runtime.Time.RealTime, kind) { Point = at });
    }
}
