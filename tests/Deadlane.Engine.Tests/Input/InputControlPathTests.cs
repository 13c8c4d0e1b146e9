/*
 * Checks that InputControlPath.TryParse, PathOf and DisplayName agree with one another. TryParse
 * turns a path into an InputControl that holds a key or a gamepad button, PathOf turns that back
 * into its one canonical path, and DisplayName goes straight from a path to a label. A table
 * covers aliases and letter case, a loop over the enums covers the full set of valid controls, and
 * the last tests cover input that must be refused.
 */
using Deadlane.Engine.Input;

namespace Deadlane.Engine.Tests.Input;

/// <summary>Paths of single keys and gamepad buttons: parsing, canonical spelling and screen labels.</summary>
public class InputControlPathTests
{
    /// <summary>
    /// A row holds the path as written, its canonical form and its label. Letter case is ignored
    /// and aliases collapse: "1" becomes digit1, "esc" becomes escape and "return" becomes enter.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/l", "<Keyboard>/l", "L")]
    [InlineData("<keyboard>/D", "<Keyboard>/d", "D")]
    [InlineData("<Keyboard>/1", "<Keyboard>/digit1", "1")]
    [InlineData("<Keyboard>/digit0", "<Keyboard>/digit0", "0")]
    [InlineData("<Keyboard>/RIGHTARROW", "<Keyboard>/rightArrow", "RIGHT")]
    [InlineData("<Keyboard>/leftArrow", "<Keyboard>/leftArrow", "LEFT")]
    [InlineData("<Keyboard>/upArrow", "<Keyboard>/upArrow", "UP")]
    [InlineData("<Keyboard>/downArrow", "<Keyboard>/downArrow", "DOWN")]
    [InlineData("<Keyboard>/esc", "<Keyboard>/escape", "ESC")]
    [InlineData("<Keyboard>/return", "<Keyboard>/enter", "ENTER")]
    [InlineData("<Keyboard>/space", "<Keyboard>/space", "SPACE")]
    [InlineData("<Keyboard>/tab", "<Keyboard>/tab", "TAB")]
    [InlineData("<Keyboard>/F11", "<Keyboard>/f11", "F11")]
    [InlineData("<Keyboard>/leftShift", "<Keyboard>/leftShift", "LEFTSHIFT")]
    [InlineData("<Gamepad>/buttonSouth", "<Gamepad>/buttonSouth", "PAD A")]
    [InlineData("<gamepad>/BUTTONEAST", "<Gamepad>/buttonEast", "PAD B")]
    [InlineData("<Gamepad>/buttonWest", "<Gamepad>/buttonWest", "PAD X")]
    [InlineData("<Gamepad>/buttonNorth", "<Gamepad>/buttonNorth", "PAD Y")]
    [InlineData("<Gamepad>/start", "<Gamepad>/start", "START")]
    [InlineData("<Gamepad>/select", "<Gamepad>/select", "SELECT")]
    [InlineData("<Gamepad>/leftShoulder", "<Gamepad>/leftShoulder", "LB")]
    [InlineData("<Gamepad>/rightShoulder", "<Gamepad>/rightShoulder", "RB")]
    [InlineData("<Gamepad>/dpad/up", "<Gamepad>/dpad/up", "D-PAD UP")]
    [InlineData("<Gamepad>/dpad/down", "<Gamepad>/dpad/down", "D-PAD DOWN")]
    [InlineData("<GAMEPAD>/DPAD/LEFT", "<Gamepad>/dpad/left", "D-PAD LEFT")]
    [InlineData("<Gamepad>/dpad/right", "<Gamepad>/dpad/right", "D-PAD RIGHT")]
    public void A_control_parses_prints_canonically_and_has_a_label(string path, string canonical, string label)
    {
        Assert.True(InputControlPath.TryParse(path, out var control));
        // Kind tells which half of the control is meaningful, and so which PathOf overload
        // applies.
        string printed = control.Kind == InputDeviceKind.Keyboard ? InputControlPath.PathOf(control.Key) : InputControlPath.PathOf(control.Button);
        Assert.Equal(canonical, printed);
        // The canonical path must parse to an equal control; otherwise a binding written out and
        // read again could change its meaning.
        Assert.True(InputControlPath.TryParse(canonical, out var again));
        Assert.Equal(control, again);
        Assert.Equal(label, InputControlPath.DisplayName(path));
        Assert.Equal(label, InputControlPath.DisplayName(canonical));
    }

    [Fact]
    public void Every_key_and_button_round_trips_with_a_short_upper_case_ASCII_label()
    {
        // IsValid has to drop Key.None, because "<Keyboard>/none" does not parse and would fail
        // the loop.
        var controls = Enum.GetValues<Key>().Where(KeyNames.IsValid).Select(InputControl.Of)
            .Concat(Enum.GetValues<GamepadButton>().Select(InputControl.Of));
        foreach (var control in controls)
        {
            Assert.True(InputControlPath.TryParse(control.Path, out var parsed), control.Path);
            Assert.Equal(control, parsed);
            string label = InputControlPath.DisplayName(control.Path);
            // Labels have 1 to 12 characters from space to tilde. Digits and signs pass because
            // only lower-case letters are refused; "D-PAD RIGHT" takes 11.
            Assert.True(label.Length is > 0 and <= 12 && label.All(c => c is >= ' ' and <= '~' && !char.IsLower(c)), $"{control.Path}: '{label}'");
        }
        // Count is kept apart from the enum, so adding a button without raising it fails here.
        Assert.Equal(GamepadButtons.Count, Enum.GetValues<GamepadButton>().Length);
    }

    /// <summary>
    /// Failing to parse does not mean having no label: sticks are no single key or button, yet they
    /// have names of their own. Other paths come back unchanged, including "&lt;Gamepad&gt;/dpad",
    /// which lacks a direction.
    /// </summary>
    [Theory]
    [InlineData("<Gamepad>/leftStick", "LEFT STICK")]
    [InlineData("<Joystick>/stick", "STICK")]
    [InlineData("Dpad", "Dpad")]
    [InlineData("<Keyboard>/zz", "<Keyboard>/zz")]
    [InlineData("<Gamepad>/dpad", "<Gamepad>/dpad")]
    [InlineData("<Mouse>/leftButton", "<Mouse>/leftButton")]
    [InlineData("<Keyboard>/none", "<Keyboard>/none")]
    [InlineData("", "")]
    public void Anything_but_a_key_or_button_does_not_parse_and_an_unknown_path_is_its_own_label(string path, string label)
    {
        Assert.False(InputControlPath.TryParse(path, out _));
        Assert.Equal(label, InputControlPath.DisplayName(path));
    }

    [Fact]
    public void PathOf_refuses_what_is_no_key_or_button()
    {
        // A null path is answered with false, whereas PathOf throws for values that name no
        // control.
        Assert.False(InputControlPath.TryParse(null, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => InputControlPath.PathOf(Key.None));
        // Count itself is already out of range, so valid button numbers stay below it.
        Assert.Throws<ArgumentOutOfRangeException>(() => InputControlPath.PathOf((GamepadButton)GamepadButtons.Count));
    }
}
