/*
 * Checks InputDeviceState, which keeps what is held now apart from what was pressed or released in
 * the current frame, and the key names that KeyNames accepts. A setter changes the held state at
 * once but only notes the edge; BeginFrame then makes the noted edges current and drops those of
 * the frame before. Tests of edges therefore write, call BeginFrame and read, in that order. The
 * others cover device presence, stick limits and which of several presses is reported first.
 */
using System.Numerics;
using Deadlane.Engine.Input;

namespace Deadlane.Engine.Tests.Input;

public class InputDeviceStateTests
{
    /// <summary>
    /// Aliases lead to the same key as the enum name: "esc", "Return", "1" and "LeftControl".
    /// </summary>
    [Theory]
    [InlineData("W", Key.W)]
    [InlineData("w", Key.W)]
    [InlineData("UpArrow", Key.UpArrow)]
    [InlineData("uparrow", Key.UpArrow)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("esc", Key.Escape)]
    [InlineData("Return", Key.Enter)]
    [InlineData("1", Key.Digit1)]
    [InlineData("Digit0", Key.Digit0)]
    [InlineData("F11", Key.F11)]
    [InlineData("leftShift", Key.LeftShift)]
    [InlineData("LeftControl", Key.LeftCtrl)]
    public void Key_names_parse_in_any_letter_case(string name, Key expected)
    {
        Assert.True(KeyNames.TryParse(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Enum.TryParse would accept "None", "12" and " W", as it takes numbers and trims spaces, so
    /// these rows demand stricter parsing. On failure the out value is Key.None.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("None")]
    [InlineData("12")]
    [InlineData("Jump")]
    [InlineData(" W")]
    [InlineData(null)]
    public void Unknown_key_names_do_not_parse(string? name)
    {
        Assert.False(KeyNames.TryParse(name, out var key));
        Assert.Equal(Key.None, key);
    }

    [Fact]
    public void Edges_written_between_frames_belong_to_the_next_frame()
    {
        var s = new InputDeviceState();
        s.SetKey(Key.Space, true);
        // Held state is visible straight after the write, but the press waits for BeginFrame, so
        // code running inside a frame sees a fixed set of edges.
        Assert.True(s.IsDown(Key.Space));
        Assert.False(s.WasPressedThisFrame(Key.Space));

        s.BeginFrame();
        Assert.True(s.WasPressedThisFrame(Key.Space));
        s.SetKey(Key.Space, true);          // still held: no new edge
        s.BeginFrame();
        Assert.False(s.WasPressedThisFrame(Key.Space));
        Assert.True(s.IsDown(Key.Space));

        s.SetKey(Key.Space, false);
        s.BeginFrame();
        Assert.True(s.WasReleasedThisFrame(Key.Space));
        Assert.False(s.IsDown(Key.Space));
    }

    [Fact]
    public void A_tap_inside_one_frame_reports_both_edges()
    {
        var s = new InputDeviceState();
        // Both edges are noted separately from the held state, so a press and release that fall
        // before one BeginFrame are not lost even though the key ends up raised. The mouse button,
        // set as a property, follows the same rule.
        s.SetKey(Key.Escape, true);
        s.SetKey(Key.Escape, false);
        s.MouseLeftButton = true;
        s.MouseLeftButton = false;
        s.BeginFrame();
        Assert.False(s.IsDown(Key.Escape));
        Assert.True(s.WasPressedThisFrame(Key.Escape));
        Assert.True(s.WasReleasedThisFrame(Key.Escape));
        Assert.True(s.MouseLeftPressedThisFrame);
        Assert.True(s.MouseLeftReleasedThisFrame);
        Assert.False(s.MouseLeftButton);
    }

    [Fact]
    public void A_device_is_present_once_anything_wrote_to_it()
    {
        var s = new InputDeviceState();
        Assert.False(s.HasKeyboard || s.HasMouse || s.HasGamepad || s.HasJoystick || s.HasXRController);

        // The write itself marks the device as present, not its value: a resting stick and a key
        // reported as up both count.
        s.GamepadLeftStick = Vector2.Zero;
        s.SetKey(Key.A, false);
        Assert.True(s.HasGamepad);
        Assert.True(s.HasKeyboard);
        Assert.True(s.IsPresent(InputDeviceKind.Gamepad));
        Assert.False(s.HasJoystick || s.HasXRController || s.HasMouse);
        Assert.False(s.IsPresent(InputDeviceKind.Touchscreen));

        s.MousePosition = new(10, 20);
        s.JoystickStick = Vector2.Zero;
        s.XRPrimary2DAxis = Vector2.Zero;
        Assert.True(s.HasMouse && s.HasJoystick && s.HasXRController);
    }

    [Fact]
    public void Stick_values_are_kept_within_one_and_nan_reads_zero()
    {
        var s = new InputDeviceState();
        // Limits apply to each axis alone, so (2, -3) becomes (1, -1), which is longer than 1 and
        // points elsewhere. NaN turns to 0 on its own axis only, and infinity becomes 1.
        s.GamepadLeftStick = new(2f, -3f);
        s.JoystickStick = new(float.NaN, 0.5f);
        s.XRPrimary2DAxis = new(float.PositiveInfinity, -0.25f);
        Assert.Equal(new Vector2(1f, -1f), s.GamepadLeftStick);
        Assert.Equal(new Vector2(0f, 0.5f), s.JoystickStick);
        Assert.Equal(new Vector2(1f, -0.25f), s.XRPrimary2DAxis);
    }

    [Fact]
    public void No_key_is_not_a_key()
    {
        var s = new InputDeviceState();
        // Writing and reading both check the key, and a number outside the enum is refused just
        // like None.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetKey(Key.None, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.IsDown((Key)999));
    }

    /// <summary>
    /// When several keys go down in one frame, the order of the Key enum decides and not the order
    /// of pressing: "Escape,B" gives B.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("L", "L")]
    [InlineData("Escape,B", "B")]
    [InlineData("RightBracket,Digit1", "Digit1")]
    public void The_first_key_pressed_this_frame_goes_by_key_order(string pressed, string first)
    {
        var d = new InputDeviceState();
        d.SetKey(Key.A, true); // held from an earlier frame: not a press of this one
        d.BeginFrame();
        foreach (var name in pressed.Split(',', StringSplitOptions.RemoveEmptyEntries)) d.SetKey(Enum.Parse<Key>(name), true);
        d.BeginFrame();
        Assert.Equal(first != "", d.TryGetPressedKey(out var key));
        Assert.Equal(first == "" ? Key.None : Enum.Parse<Key>(first), key);
        // The keys are still held here, but without a new edge nothing is reported.
        d.BeginFrame();
        Assert.False(d.TryGetPressedKey(out _));
    }

    /// <summary>
    /// Same rule for buttons, in enum order: South comes before North and DpadUp, and Start before
    /// DpadLeft.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("DpadRight", "DpadRight")]
    [InlineData("DpadLeft,Start", "Start")]
    [InlineData("North,DpadUp,South", "South")]
    public void The_first_button_pressed_this_frame_goes_by_button_order(string pressed, string first)
    {
        var d = new InputDeviceState();
        // East is held from an earlier frame, so it must not be reported as a press of this one.
        d.SetButton(GamepadButton.East, true);
        d.BeginFrame();
        foreach (var name in pressed.Split(',', StringSplitOptions.RemoveEmptyEntries)) d.SetButton(Enum.Parse<GamepadButton>(name), true);
        d.BeginFrame();
        Assert.Equal(first != "", d.TryGetPressedButton(out var button));
        // The out value is compared only when a button was found; for the empty row the false
        // result alone matters.
        if (first != "") Assert.Equal(Enum.Parse<GamepadButton>(first), button);
        d.BeginFrame();
        Assert.False(d.TryGetPressedButton(out _));
    }
}
