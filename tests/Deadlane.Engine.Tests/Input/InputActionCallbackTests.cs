/*
 * Checks which callbacks an action raises, in what order and with what values, as input changes
 * and as the action is enabled or disabled. Record subscribes to all three events and writes each
 * call as one line of text, so a test compares a whole history with a list of strings. It has to
 * be called before the input of interest arrives. Several tests also change an action from outside
 * or inside a callback, to see what is still delivered in that frame.
 */
using System.Numerics;
using Deadlane.Engine.Input;
using static Deadlane.Engine.Tests.Input.InputTestAssets;

namespace Deadlane.Engine.Tests.Input;

public class InputActionCallbackTests
{
    /// <summary>
    /// Returns the live list, which goes on growing after the return. Each line joins the event
    /// that fired with the phase the context reports, so a mismatch between the two would show.
    /// </summary>
    private static List<string> Record(InputAction action)
    {
        var log = new List<string>();
        void Add(string slot, InputAction.CallbackContext c)
        {
            Assert.Same(action, c.Action);
            var v = c.ReadValue<Vector2>();
            // Values are rounded to three decimals, so a diagonal of 0.70710677 is logged as
            // 0.707.
            log.Add($"{slot}:{c.Phase}({v.X:0.###},{v.Y:0.###})");
        }
        action.Started += c => Add("started", c);
        action.Performed += c => Add("performed", c);
        action.Canceled += c => Add("canceled", c);
        return log;
    }

    [Fact]
    public void Started_when_leaving_zero_performed_on_each_change_canceled_on_return()
    {
        var (system, move) = EnabledMove();
        var log = Record(move);
        var keys = system.Devices;

        system.Frame();                         // nothing held: nothing happens
        keys.SetKey(Key.W, true); system.Frame();
        Assert.Equal(InputActionPhase.Performed, move.Phase);
        // W and D together make (1, 1), scaled to length 1. The action is already moving, so this
        // raises performed without another started.
        keys.SetKey(Key.D, true); system.Frame();
        system.Frame();                         // unchanged: no notification
        // Letting go of W leaves D, so the value changes to (1, 0) and is performed; only the
        // release of D brings it to zero and cancels.
        keys.SetKey(Key.W, false); system.Frame();
        keys.SetKey(Key.D, false); system.Frame();
        Assert.Equal(InputActionPhase.Waiting, move.Phase);
        keys.SetKey(Key.A, true); system.Frame();

        Assert.Equal(new[]
        {
            "started:Started(0,1)", "performed:Performed(0,1)",
            "performed:Performed(0.707,0.707)",
            "performed:Performed(1,0)",
            "canceled:Canceled(0,0)",
            "started:Started(-1,0)", "performed:Performed(-1,0)",
        }, log);
    }

    [Fact]
    public void Disabling_a_moving_action_cancels_it_once()
    {
        var (system, move) = EnabledMove();
        var log = Record(move);
        system.Devices.GamepadLeftStick = new(0.5f, 0.5f);
        system.Frame();
        // Drops the started and performed lines of the first frame, so the log begins with what
        // Disable raises.
        log.Clear();

        move.Disable();
        // The action is already disabled, so the second call must stay silent.
        move.Disable();
        Assert.Equal(new[] { "canceled:Canceled(0,0)" }, log);
        Assert.Equal(InputActionPhase.Disabled, move.Phase);

        // The stick has not moved, so the held value starts the action afresh in the next frame.
        move.Enable();
        system.Frame();
        Assert.Equal(new[] { "canceled:Canceled(0,0)", "started:Started(0.5,0.5)", "performed:Performed(0.5,0.5)" }, log);
    }

    [Fact]
    public void With_the_initial_state_check_input_held_at_enable_starts_the_action()
    {
        var system = new InputSystem();
        // W is down before the action is enabled and does not change afterwards, so only the check
        // at enable can start it.
        system.Devices.Hold("W");
        var move = InputActionAsset.FromJson(Asset(), SourceFile, system).FindAction("Move")!;
        var log = Record(move);
        move.Enable();
        system.Frame();
        Assert.Equal(new[] { "started:Started(0,1)", "performed:Performed(0,1)" }, log);
    }

    [Fact]
    public void Without_the_initial_state_check_input_held_at_enable_is_ignored_until_it_changes()
    {
        var system = new InputSystem();
        system.Devices.Hold("W");
        var json = Asset("""[{"name": "Move", "type": "Value", "initialStateCheck": false}]""");
        var move = InputActionAsset.FromJson(json, SourceFile, system).FindAction("Move")!;
        var log = Record(move);
        move.Enable();
        system.Frame();
        Assert.Equal(Vector2.Zero, move.Value());
        Assert.Empty(log);

        // Once the input changes, the whole present state counts: W, ignored until now, combines
        // with D to the diagonal (0.707, 0.707).
        system.Devices.Hold("D");
        system.Frame();
        Assert.Equal(new[] { "started:Started(0.707,0.707)", "performed:Performed(0.707,0.707)" }, log);
    }

    [Fact]
    public void A_pass_through_action_is_performed_on_every_change_zero_included()
    {
        var json = Asset("""[{"name": "Move", "type": "PassThrough", "initialStateCheck": true}]""");
        var (system, move) = EnabledMove(json);
        var log = Record(move);
        system.Devices.JoystickStick = new(0.5f, 0f); system.Frame();
        system.Devices.JoystickStick = new(0.25f, 0f); system.Frame();
        system.Devices.JoystickStick = Vector2.Zero; system.Frame();
        // The value is already back at zero, and disabling adds no canceled line. The log holds
        // only performed entries, the return to zero among them.
        move.Disable();
        Assert.Equal(new[] { "performed:Performed(0.5,0)", "performed:Performed(0.25,0)", "performed:Performed(0,0)" }, log);
    }

    [Fact]
    public void A_started_callback_that_disables_the_action_gets_no_performed()
    {
        var (system, move) = EnabledMove();
        var log = Record(move);
        // Subscribed after Record, so the started line is logged before this handler disables the
        // action. The cancel comes from inside that call, and the performed that would have
        // followed is dropped.
        move.Started += _ => move.Disable();
        system.Devices.Hold("S");
        system.Frame();
        Assert.Equal(new[] { "started:Started(0,-1)", "canceled:Canceled(0,0)" }, log);
        Assert.False(move.Enabled);
    }

    [Fact]
    public void An_action_enabled_by_a_callback_joins_at_the_next_frame()
    {
        var system = new InputSystem();
        // Adds a second action to the JSON and a binding for it. The closing bracket of
        // MoveBindings is cut off so that one more entry can follow; the plain TrimEnd comes first
        // because trailing white space would keep the bracket from being found.
        var asset = InputActionAsset.FromJson(Asset("[" + MoveAction + ",{\"name\": \"Look\", \"initialStateCheck\": true}]",
            MoveBindings.TrimEnd().TrimEnd(']') + """, {"path": "<Gamepad>/leftStick", "action": "Look"}]"""), SourceFile, system);
        var move = asset.FindAction("Move")!;
        var look = asset.FindAction("Look")!;
        // Look is enabled in the middle of a frame, from Move's callback, while the stick that
        // drives both is already up.
        move.Performed += _ => look.Enable();
        move.Enable();
        system.Devices.GamepadLeftStick = new(0f, 1f);

        system.Frame();
        Assert.True(look.Enabled);
        // Look is enabled but has not been evaluated yet; it takes the held stick's value in the
        // second frame.
        Assert.Equal(Vector2.Zero, look.Value());
        system.Frame();
        Assert.Equal(new Vector2(0f, 1f), look.Value());
    }
}
