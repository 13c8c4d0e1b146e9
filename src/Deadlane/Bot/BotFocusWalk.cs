using Deadlane.Engine.Core;
using Deadlane.Engine.Input;

namespace Deadlane.Bot;

/// <summary>Placeholder until the screens' focus lands: confirms whatever the screen's default is.</summary>
public sealed class BotFocusWalk(GameRuntime runtime, BotControls controls, bool keys)
{
    private int wait;

    public Deadlane.Engine.SceneModel.SceneObject? Carried => null;

    public bool Step(BotButton target, double now)
    {
        _ = runtime; _ = keys; _ = target;
        if (wait > 0) { wait--; return false; }
        wait = 3;
        controls.Tap(Key.Enter, GamepadButton.South, now);
        return true;
    }
}
