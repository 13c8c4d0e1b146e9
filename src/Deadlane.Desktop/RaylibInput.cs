using System.Numerics;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Input;
using Deadlane.Engine.Timing;
using Deadlane.Engine.Core;
using Deadlane.Engine.UI;
using Raylib_cs;

namespace Deadlane.Desktop;

/// <summary>
/// The window's devices. As the input backend it writes keyboard keys (only on change, so a script's held keys
/// survive), the first gamepad's left stick (y up), its buttons and D-pad, and the mouse into the device state. As a frame system, run
/// in the input stage's devices slot (before the UI), it feeds the UI pointer from the first touch or else the mouse, in the same frame.
/// Window pixels are mapped onto the drawn picture's pixels by <see cref="WindowToScreen"/>. While an advert is
/// over the game the pointer is the advert's (its close button), and the UI hears only the release of a press
/// it had already heard. The UI hears the pointer through a <see cref="UiPointerFeed"/>, so a press and a release
/// reported in one frame are a tap, not nothing. Raylib 5.5 on GLFW keeps only the level of a button from its
/// event callback: a press and release that arrive within one of its polls leave no edge to read, and no window
/// code above raylib can recover them.
/// </summary>
public sealed class RaylibInput : IInputBackend, IFrameSystem
{
    private const float StickDeadZone = 0.15f;

    private static readonly (Key key, KeyboardKey raylib)[] keys =
    {
        (Key.A, KeyboardKey.A), (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.D, KeyboardKey.D), (Key.E, KeyboardKey.E),
        (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H), (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J),
        (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L), (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O),
        (Key.P, KeyboardKey.P), (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S), (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.W, KeyboardKey.W), (Key.X, KeyboardKey.X), (Key.Y, KeyboardKey.Y),
        (Key.Z, KeyboardKey.Z),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three),
        (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five), (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven),
        (Key.Digit8, KeyboardKey.Eight), (Key.Digit9, KeyboardKey.Nine),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift), (Key.LeftCtrl, KeyboardKey.LeftControl),
        (Key.RightCtrl, KeyboardKey.RightControl), (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4), (Key.F5, KeyboardKey.F5),
        (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8), (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10),
        (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
        (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
        (Key.Quote, KeyboardKey.Apostrophe), (Key.Backquote, KeyboardKey.Grave), (Key.LeftBracket, KeyboardKey.LeftBracket),
        (Key.RightBracket, KeyboardKey.RightBracket),
    };

    private readonly bool[] wasDown = new bool[keys.Length];
    private Vector2 pointer;
    private bool pointerDown, mouseDown;

    public RaylibInput(UiSystem? ui, AdService? ads = null) => Router = new PointerRouter(ui, ads);

    /// <summary>Routes the pointer to the UI or an advert; a recorder hears its samples here.</summary>
    public PointerRouter Router { get; }

    /// <summary>Maps a window position to the drawn picture's pixels (identity by default).</summary>
    public Func<Vector2, Vector2> WindowToScreen { get; set; } = static p => p;

    /// <summary>The pointer for the UI: the first touch, else the mouse with its left button.</summary>
    void IFrameSystem.Advance(GameTime time)
    {
        if (Raylib.GetTouchPointCount() > 0)
        {
            pointer = WindowToScreen(Raylib.GetTouchPosition(0));
            pointerDown = true;
        }
        else
        {
            pointer = WindowToScreen(Raylib.GetMousePosition());
            pointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Raylib's own edges of its last poll: the router makes a whole tap of a press and a release in one frame.
        Router.Feed(pointer, pointerDown, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
    }

    private static readonly (Engine.Input.GamepadButton button, Raylib_cs.GamepadButton raylib)[] buttons =
    {
        (Engine.Input.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown), (Engine.Input.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Engine.Input.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (Engine.Input.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Engine.Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (Engine.Input.GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (Engine.Input.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (Engine.Input.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (Engine.Input.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (Engine.Input.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Engine.Input.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (Engine.Input.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    public void Poll(InputDeviceState state)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(keys[i].raylib);
            if (down == wasDown[i]) continue;
            wasDown[i] = down;
            state.SetKey(keys[i].key, down);
        }
        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            state.GamepadLeftStick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
            for (int i = 0; i < buttons.Length; i++) state.SetButton(buttons[i].button, Raylib.IsGamepadButtonDown(0, buttons[i].raylib));
        }
        state.MousePosition = pointer;
        state.MouseLeftButton = mouseDown;
    }
}
