/*
 * Checks when a button action counts as pressed, as newly pressed and as canceled, and how D-pad
 * buttons feed a composite move action. Each test changes the device state, runs Frame to let the
 * actions take it in, and then reads them. IsPressed tells whether the action is held, while
 * WasPressedThisFrame is true only in the frame where a press begins. Disabling an action is the
 * exception to this rhythm, as it takes effect without a Frame.
 */
using System.Numerics;
using Deadlane.Engine.Input;
using static Deadlane.Engine.Tests.Input.InputTestAssets;

namespace Deadlane.Engine.Tests.Input;

/// <summary>Button actions (keys and gamepad buttons), presses of this frame, and D-pad buttons as composite parts.</summary>
public class ButtonActionTests
{
    /// <summary>
    /// Lets one test body drive keys and gamepad buttons alike. Any control that is not a keyboard
    /// key is sent on as a gamepad button, so callers must pass only those two kinds.
    /// </summary>
    private static void Press(InputDeviceState d, string control, bool down)
    {
        Assert.True(InputControlPath.TryParse(control, out var c), control);
        if (c.Kind == InputDeviceKind.Keyboard) d.SetKey(c.Key, down);
        else d.SetButton(c.Button, down);
    }

    [Theory]
    [InlineData("<Keyboard>/escape")]
    [InlineData("<Gamepad>/start")]
    public void A_press_starts_and_performs_once_and_the_release_cancels(string control)
    {
        var system = new InputSystem();
        var (_, pause) = EnabledControls(system);
        var calls = new List<string>();
        pause.Started += c => calls.Add($"started {c.ReadValue<Vector2>()}");
        pause.Performed += c => calls.Add($"performed {c.ReadValue<Vector2>()}");
        pause.Canceled += c => calls.Add($"canceled {c.ReadValue<Vector2>()}");

        system.Frame();
        Assert.False(pause.WasPressedThisFrame());
        Assert.False(pause.IsPressed());

        Press(system.Devices, control, true);
        system.Frame();
        Assert.True(pause.WasPressedThisFrame());
        Assert.True(pause.IsPressed());
        // A button action read as a vector gives its state on the x axis: (1, 0) when down and (0,
        // 0) when up.
        Assert.Equal(Vector2.UnitX, pause.Value());

        system.Frame(); // still held: pressed, but not pressed again
        Assert.False(pause.WasPressedThisFrame());
        Assert.True(pause.IsPressed());

        Press(system.Devices, control, false);
        system.Frame();
        Assert.False(pause.WasPressedThisFrame());
        Assert.False(pause.IsPressed());
        Assert.Equal(Vector2.Zero, pause.Value());
        // Three frames changed or held the button, yet there are only three calls: the held frame
        // adds none, and the release reports zero.
        Assert.Equal(new[] { "started <1, 0>", "performed <1, 0>", "canceled <0, 0>" }, calls);
        Assert.Equal(InputActionPhase.Waiting, pause.Phase);
    }

    [Fact]
    public void Either_binding_holds_the_button_and_the_second_press_is_no_new_press()
    {
        var system = new InputSystem();
        var (_, pause) = EnabledControls(system);
        int canceled = 0;
        pause.Canceled += _ => canceled++;

        system.Devices.SetKey(Key.Escape, true);
        system.Frame();
        system.Devices.SetButton(GamepadButton.Start, true);
        system.Frame();
        // Escape already holds the action, so Start going down is not a new press.
        Assert.False(pause.WasPressedThisFrame());
        system.Devices.SetKey(Key.Escape, false);
        system.Frame();
        // Start alone keeps the action pressed, so letting go of Escape must not cancel it.
        Assert.True(pause.IsPressed());
        Assert.Equal(0, canceled);
        system.Devices.SetButton(GamepadButton.Start, false);
        system.Frame();
        Assert.False(pause.IsPressed());
        Assert.Equal(1, canceled);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_press_of_that_frame_only()
    {
        var system = new InputSystem();
        var (_, pause) = EnabledControls(system);
        system.Devices.SetButton(GamepadButton.Start, true);
        // The button is up again before any frame runs. The device state must therefore remember
        // the press itself, as its state at the frame shows only a released button.
        system.Devices.SetButton(GamepadButton.Start, false);
        system.Frame();
        Assert.True(pause.WasPressedThisFrame());
        Assert.False(pause.IsPressed());
        system.Frame();
        Assert.False(pause.WasPressedThisFrame());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_held_when_the_action_is_enabled_counts_only_with_the_initial_state_check(bool check)
    {
        var system = new InputSystem();
        system.Devices.SetKey(Key.Escape, true);
        // This frame passes while the key is down and the action not yet enabled, so the press is
        // already old when the action is enabled.
        system.Frame();
        var (_, pause) = EnabledControls(system, check);
        system.Frame();
        Assert.Equal(check, pause.WasPressedThisFrame());
        Assert.Equal(check, pause.IsPressed());

        // After a release, a new press counts whether or not the check is on.
        system.Devices.SetKey(Key.Escape, false);
        system.Frame();
        system.Devices.SetKey(Key.Escape, true);
        system.Frame();
        Assert.True(pause.WasPressedThisFrame());
    }

    [Fact]
    public void Disabling_a_held_button_cancels_it_and_it_reads_released()
    {
        var system = new InputSystem();
        var (_, pause) = EnabledControls(system);
        bool canceled = false;
        pause.Canceled += _ => canceled = true;
        system.Devices.SetKey(Key.Escape, true);
        system.Frame();
        // No Frame follows: the cancel and the released state must be there as soon as Disable
        // returns.
        pause.Disable();
        Assert.True(canceled);
        Assert.False(pause.IsPressed());
        Assert.False(pause.WasPressedThisFrame());
    }

    [Fact]
    public void A_value_action_is_pressed_in_the_stage_its_value_leaves_zero()
    {
        // A press is expected only where the value goes from zero to something else: at (0.5, 0),
        // and at (0, -0.2) after the stick was back at rest. The move from (0.5, 0) to (0.7, 0.1)
        // is a change but no press.
        var (system, move) = EnabledMove();
        var steps = new (Vector2 stick, bool pressed)[]
        {
            (new(0.5f, 0f), true), (new(0.7f, 0.1f), false), (new(0.7f, 0.1f), false), (Vector2.Zero, false), (new(0f, -0.2f), true),
        };
        foreach (var (stick, pressed) in steps)
        {
            system.Devices.GamepadLeftStick = stick;
            system.Frame();
            Assert.Equal(pressed, move.WasPressedThisFrame());
            Assert.Equal(stick != Vector2.Zero, move.IsPressed());
        }
    }

    [Theory]
    [InlineData(GamepadButton.DpadUp, 0f, 1f)]
    [InlineData(GamepadButton.DpadDown, 0f, -1f)]
    [InlineData(GamepadButton.DpadLeft, -1f, 0f)]
    [InlineData(GamepadButton.DpadRight, 1f, 0f)]
    public void The_D_pad_steers_through_the_composite(GamepadButton button, float x, float y)
    {
        var system = new InputSystem();
        var (move, _) = EnabledControls(system);
        system.Devices.SetButton(button, true);
        system.Frame();
        AssertNear(new(x, y), move.Value());

        // With W as well, pad and keys make one direction of one composite.
        system.Devices.SetKey(Key.W, true);
        system.Frame();
        // W adds 1 to y. Left with W gives (-1, 1), which normalizes to about (-0.707, 0.707); up
        // with W gives (0, 2), which becomes (0, 1).
        var both = new Vector2(x, y + 1f);
        // Down with W adds up to (0, 0), which cannot be normalized without giving NaN, so zero is
        // expected directly.
        AssertNear(both.Y == 0f ? Vector2.Zero : Vector2.Normalize(both), move.Value());
    }

    [Theory]
    [InlineData("mask Gamepad", false, true)]
    [InlineData("mask Keyboard&Mouse", true, false)]
    [InlineData("devices Gamepad", false, true)]
    [InlineData("devices Keyboard", true, false)]
    public void A_D_pad_part_counts_as_a_gamepad_binding_for_masks_and_device_lists(string filter, bool keyDrives, bool padDrives)
    {
        var system = new InputSystem();
        var (move, _) = EnabledControls(system);
        var asset = move.ActionMap.Asset;
        // The first word picks the kind of filter and the second its value: a group name for the
        // mask, or an InputDeviceKind name for the device list. The value itself must hold no
        // space.
        var words = filter.Split(' ');
        if (words[0] == "mask") asset.BindingMask = InputBinding.MaskByGroup(words[1]);
        else asset.Devices = new[] { Enum.Parse<InputDeviceKind>(words[1]) };

        system.Devices.SetKey(Key.D, true);
        system.Frame();
        Assert.Equal(keyDrives ? Vector2.UnitX : Vector2.Zero, move.Value());
        // D is let go first, so that only the pad can move the action. Left points away from D's
        // direction, so the two results cannot be mistaken for each other.
        system.Devices.SetKey(Key.D, false);
        system.Devices.SetButton(GamepadButton.DpadLeft, true);
        system.Frame();
        Assert.Equal(padDrives ? -Vector2.UnitX : Vector2.Zero, move.Value());
    }
}
