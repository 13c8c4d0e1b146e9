using System.Globalization;
using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Input;
using Deadlane.Scripting;

namespace Deadlane.Bot;

/// <summary>
/// The bot's hands on the devices of its <see cref="BotInput"/>: they turn "steer this much" and "press that button"
/// into input-script actions. Mixed and gamepad steer with the left stick in quarter steps; keys hold the player's
/// left or right key. Mixed presses a button through the hit test in one action; keys and gamepad walk the screens'
/// focus to it and confirm (<see cref="BotFocusWalk"/>), over several frames. Every action sent is noted in the
/// report's input kinds.
/// </summary>
public sealed class BotControls
{
    private const float StickStep = 0.25f;

    private readonly BotInput input;
    private readonly List<ScriptAction> actions;
    private readonly BotReport report;
    private readonly BotKeys keys;
    private readonly BotFocusWalk? walk;
    private float stick;
    private Key held = Key.None;

    public BotControls(GameRuntime runtime, BotInput input, List<ScriptAction> actions, BotReport report)
    {
        this.input = input;
        this.actions = actions;
        this.report = report;
        keys = BotKeys.Of(runtime.Get<InputSystem>());
        if (input != BotInput.Mixed) walk = new BotFocusWalk(runtime, this);
    }

    public BotInput Input => input;
    public BotKeys Keys => keys;

    /// <summary>The icon the screens' focus carries, when the bot picked one up.</summary>
    public Deadlane.Engine.SceneModel.SceneObject? Carried => walk?.Carried;

    /// <summary>Steers by <paramref name="x"/> (-1 full left to 1 full right; near 0 rests).</summary>
    public void Steer(float x, double now)
    {
        float q = MathF.Round(x / StickStep) * StickStep;
        if (input != BotInput.Keys)
        {
            if (q == stick) return;
            stick = q;
            Emit(new ScriptAction(now, ScriptActionKind.Move, Stick: new Vector2(q, 0f)));
            return;
        }
        // A key steers at full speed: held while the stick would lean, let go where it would rest.
        var want = q < 0 ? keys.Left : q > 0 ? keys.Right : Key.None;
        if (want == held) return;
        if (held != Key.None) Emit(new ScriptAction(now, ScriptActionKind.Release, Name(held)));
        held = want;
        if (held != Key.None) Emit(new ScriptAction(now, ScriptActionKind.Hold, Name(held)));
    }

    /// <summary>
    /// Presses <paramref name="button"/>, or takes the next step toward it; true in the frame the press was sent (then
    /// the caller notes what was pressed), false while the focus is still on its way. <paramref name="back"/> says the
    /// button is its screen's way back, which keys and gamepad press with their back input.
    /// </summary>
    public bool Press(BotButton button, double now, bool back = false)
    {
        if (walk is null)
        {
            Emit(new ScriptAction(now, ScriptActionKind.Press, button.Name));
            return true;
        }
        return walk.Step(button, now, back);
    }

    /// <summary>A one-frame tap of a key (keys) or a gamepad button (gamepad).</summary>
    internal void Tap(Key key, GamepadButton button, double now) =>
        Emit(input == BotInput.Keys
            ? new ScriptAction(now, ScriptActionKind.Key, Name(key))
            : new ScriptAction(now, ScriptActionKind.Button, button.ToString()));

    private static string Name(Key key) => key.ToString();

    private void Emit(ScriptAction action)
    {
        report.Sent(action.Kind);
        actions.Add(action with { Where = $"bot: at {action.At.ToString("0.###", CultureInfo.InvariantCulture)} s" });
    }
}
