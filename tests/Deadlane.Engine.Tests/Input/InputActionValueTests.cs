/*
 * Checks the 2-D value that an enabled "Move" action gives for held keys, for sticks on three
 * devices, and under binding masks and device lists. The tests take a system and its action from
 * EnabledMove, write raw state into system.Devices, call system.Frame() to run the input stage,
 * and then read move.Value(). The frame is essential: a device write, a new mask or a new device
 * list reaches the value only through it. Disabling is the exception and takes effect at once.
 */
using System.Numerics;
using Deadlane.Engine.Input;
using static Deadlane.Engine.Tests.Input.InputTestAssets;

namespace Deadlane.Engine.Tests.Input;

public class InputActionValueTests
{
    /// <summary>
    /// One over the square root of two: two perpendicular keys add up to (1, 1), whose length is
    /// 1.4142, so normalising leaves 0.7071 on each axis.
    /// </summary>
    private const float D = 0.70710677f;

    /// <summary>
    /// Opposite keys cancel before the length is normalised, so "W,S,D" comes to (1, 0) and
    /// "A,RightArrow,DownArrow" to (0, -1). Two keys for one direction still give length 1, as in
    /// "W,UpArrow".
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("W", 0f, 1f)]
    [InlineData("UpArrow", 0f, 1f)]
    [InlineData("S", 0f, -1f)]
    [InlineData("LeftArrow", -1f, 0f)]
    [InlineData("D", 1f, 0f)]
    [InlineData("W,D", D, D)]
    [InlineData("UpArrow,A", -D, D)]
    [InlineData("S,LeftArrow", -D, -D)]
    [InlineData("W,UpArrow", 0f, 1f)]
    [InlineData("W,S", 0f, 0f)]
    [InlineData("W,S,D", 1f, 0f)]
    [InlineData("A,RightArrow,DownArrow", 0f, -1f)]
    public void The_composite_gives_the_keys_direction_normalised(string keys, float x, float y)
    {
        var (system, move) = EnabledMove();
        // RemoveEmptyEntries turns the "" row into no keys at all; a plain Split would pass one
        // empty string on as a key name.
        system.Devices.Hold(keys.Split(',', StringSplitOptions.RemoveEmptyEntries));
        system.Frame();
        AssertNear(new(x, y), move.Value());
    }

    [Theory]
    [InlineData("gamepad")]
    [InlineData("joystick")]
    [InlineData("xr")]
    public void Each_stick_drives_the_action_without_a_dead_zone(string device)
    {
        var (system, move) = EnabledMove();
        // A dead zone would flatten (0.02, 0) to zero, so that value must come through exactly.
        // The closing zero shows that a stick returning to rest clears the value left by the frame
        // before.
        foreach (var v in new[] { new Vector2(0.3f, -0.4f), new Vector2(0.02f, 0f), Vector2.Zero })
        {
            Write(system.Devices, device, v);
            system.Frame();
            Assert.Equal(v, move.Value());
        }
    }

    [Fact]
    public void The_binding_with_the_largest_magnitude_wins()
    {
        var (system, move) = EnabledMove();
        // Lengths decide, not signs or binding order: the joystick's 0.6 beats the gamepad's 0.5.
        system.Devices.GamepadLeftStick = new(0.5f, 0f);
        system.Devices.JoystickStick = new(0f, -0.6f);
        system.Frame();
        Assert.Equal(new Vector2(0f, -0.6f), move.Value());

        system.Devices.Hold("W");
        system.Frame();
        Assert.Equal(new Vector2(0f, 1f), move.Value());

        // Its length is about 1.08, just enough to beat the 1 of W, which is still held.
        system.Devices.XRPrimary2DAxis = new(0.9f, 0.6f);
        system.Frame();
        Assert.Equal(new Vector2(0.9f, 0.6f), move.Value());
    }

    [Fact]
    public void The_value_changes_only_when_the_input_stage_runs()
    {
        var (system, move) = EnabledMove();
        system.Devices.Hold("D");
        Assert.Equal(Vector2.Zero, move.Value());
        system.Frame();
        Assert.Equal(Vector2.UnitX, move.Value());
    }

    [Fact]
    public void A_disabled_action_reads_zero_whatever_is_held()
    {
        var (system, move) = EnabledMove();
        system.Devices.Hold("W");
        system.Devices.GamepadLeftStick = new(1f, 0f);
        system.Frame();
        Assert.NotEqual(Vector2.Zero, move.Value());

        // The value drops to zero without a frame, and the next frame must not bring it back
        // although W and the stick are still held.
        move.Disable();
        Assert.Equal(Vector2.Zero, move.Value());
        system.Frame();
        Assert.Equal(Vector2.Zero, move.Value());
        Assert.Equal(0, system.EnabledActionCount);

        // A second asset on the same system whose action is never enabled reads zero even though W
        // is down.
        var idle = InputActionAsset.FromJson(Asset(), SourceFile, system).FindAction("Move")!;
        system.Frame();
        Assert.Equal(Vector2.Zero, idle.Value());
    }

    [Fact]
    public void A_binding_mask_keeps_other_groups_from_feeding_the_action()
    {
        var (system, move) = EnabledMove();
        var asset = move.ActionMap.Asset;
        system.Devices.Hold("W");
        system.Devices.GamepadLeftStick = new(0.5f, 0f);

        // Unmasked, W with length 1 would beat the stick's 0.5, so reading the stick proves that
        // the key was left out.
        asset.BindingMask = InputBinding.MaskByGroup("Gamepad");
        system.Frame();
        Assert.Equal(new Vector2(0.5f, 0f), move.Value());

        asset.BindingMask = InputBinding.MaskByGroup("Keyboard&Mouse");
        system.Frame();
        Assert.Equal(new Vector2(0f, 1f), move.Value());

        // With the mask gone the joystick counts again, and its length of 1.41 beats W.
        asset.BindingMask = null;
        system.Devices.JoystickStick = new(-1f, -1f);
        system.Frame();
        Assert.Equal(new Vector2(-1f, -1f), move.Value());
    }

    [Fact]
    public void A_device_list_keeps_other_devices_from_feeding_the_action()
    {
        var (system, move) = EnabledMove();
        var asset = move.ActionMap.Asset;
        system.Devices.Hold("W");
        system.Devices.JoystickStick = new(0.25f, 0f);

        // The list filters by device kind instead of by group. Without the keyboard 0.25 wins;
        // once the keyboard is added below, W wins with 1.
        asset.Devices = new[] { InputDeviceKind.Joystick };
        system.Frame();
        Assert.Equal(new Vector2(0.25f, 0f), move.Value());

        asset.Devices = new[] { InputDeviceKind.Joystick, InputDeviceKind.Keyboard };
        system.Frame();
        Assert.Equal(new Vector2(0f, 1f), move.Value());
    }

    [Fact]
    public void Only_vector_values_can_be_read()
    {
        var (_, move) = EnabledMove();
        var e = Assert.Throws<InvalidOperationException>(() => move.ReadValue<float>());
        Assert.Contains("Player/Move", e.Message);
    }

    private static void Write(InputDeviceState devices, string device, Vector2 v)
    {
        switch (device)
        {
            case "gamepad": devices.GamepadLeftStick = v; break;
            case "joystick": devices.JoystickStick = v; break;
            case "xr": devices.XRPrimary2DAxis = v; break;
            // A mistyped device name in a data row fails here by name instead of showing up as a
            // puzzling value mismatch.
            default: throw new ArgumentException(device);
        }
    }
}
