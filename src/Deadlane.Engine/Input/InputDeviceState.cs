using System.Numerics;

namespace Deadlane.Engine.Input;

/// <summary>
/// The devices as the backend last saw them. A backend (the headless input script, the desktop window)
/// writes into it during <see cref="IInputBackend.Poll"/>; actions and UI read it afterwards.
/// Contract: keys, gamepad buttons and the mouse button are levels (<see cref="IsDown"/>) plus edges. Edges written since the
/// previous <see cref="BeginFrame"/> become this frame's edges when <see cref="BeginFrame"/> runs (the input
/// system calls it right after polling), so a write made between frames, by a test or an event-driven
/// backend, still counts for the next frame; a press and release inside one frame reports both edges.
/// Stick and axis values are kept within -1..1 per component (NaN reads 0). A device counts as present once
/// anything wrote to it, even a zero. Nothing here allocates after construction.
/// </summary>
public sealed class InputDeviceState
{
    private readonly bool[] down = new bool[KeyNames.Count];
    private readonly bool[] pressedSince = new bool[KeyNames.Count];
    private readonly bool[] releasedSince = new bool[KeyNames.Count];
    private readonly bool[] pressedFrame = new bool[KeyNames.Count];
    private readonly bool[] releasedFrame = new bool[KeyNames.Count];
    private const int ButtonCount = GamepadButtons.Count;
    private readonly bool[] buttonDown = new bool[ButtonCount];
    private readonly bool[] buttonPressedSince = new bool[ButtonCount];
    private readonly bool[] buttonPressedFrame = new bool[ButtonCount];
    private bool mouseDown, mousePressedSince, mouseReleasedSince;
    private Vector2 gamepadLeftStick, joystickStick, xrPrimary2DAxis, mousePosition;

    public bool HasKeyboard { get; private set; }
    public bool HasMouse { get; private set; }
    public bool HasGamepad { get; private set; }
    public bool HasJoystick { get; private set; }
    public bool HasXRController { get; private set; }

    /// <summary>Whether anything wrote to a device of this kind (touch screens are never written here).</summary>
    public bool IsPresent(InputDeviceKind kind) => kind switch
    {
        InputDeviceKind.Keyboard => HasKeyboard,
        InputDeviceKind.Mouse => HasMouse,
        InputDeviceKind.Gamepad => HasGamepad,
        InputDeviceKind.Joystick => HasJoystick,
        InputDeviceKind.XRController => HasXRController,
        _ => false,
    };

    // ----- keyboard -----

    public void SetKey(Key key, bool isDown)
    {
        int i = Index(key);
        HasKeyboard = true;
        if (down[i] == isDown) return;
        down[i] = isDown;
        if (isDown) pressedSince[i] = true;
        else releasedSince[i] = true;
    }

    public bool IsDown(Key key) => down[Index(key)];

    /// <summary>The key went down during the writes that made this frame.</summary>
    public bool WasPressedThisFrame(Key key) => pressedFrame[Index(key)];

    /// <summary>The key went up during the writes that made this frame.</summary>
    public bool WasReleasedThisFrame(Key key) => releasedFrame[Index(key)];

    /// <summary>
    /// The first key, in <see cref="Key"/> order, that went down during the writes that made this frame: what a
    /// screen waiting for "press the new key" takes. False with <see cref="Key.None"/> when none did.
    /// </summary>
    public bool TryGetPressedKey(out Key key)
    {
        int i = Array.IndexOf(pressedFrame, true, 1);
        key = i < 0 ? Key.None : (Key)i;
        return i >= 0;
    }

    // ----- gamepad buttons -----

    public void SetButton(GamepadButton button, bool isDown)
    {
        int i = (int)button;
        HasGamepad = true;
        if (buttonDown[i] == isDown) return;
        buttonDown[i] = isDown;
        if (isDown) buttonPressedSince[i] = true;
    }

    public bool IsDown(GamepadButton button) => buttonDown[(int)button];

    /// <summary>The button went down during the writes that made this frame.</summary>
    public bool WasPressedThisFrame(GamepadButton button) => buttonPressedFrame[(int)button];

    /// <summary>The first button, in <see cref="GamepadButton"/> order, that went down during the writes that made this frame.</summary>
    public bool TryGetPressedButton(out GamepadButton button)
    {
        int i = Array.IndexOf(buttonPressedFrame, true);
        button = i < 0 ? default : (GamepadButton)i;
        return i >= 0;
    }

    // ----- sticks and axes -----

    public Vector2 GamepadLeftStick
    {
        get => gamepadLeftStick;
        set { gamepadLeftStick = Sanitize(value); HasGamepad = true; }
    }

    public Vector2 JoystickStick
    {
        get => joystickStick;
        set { joystickStick = Sanitize(value); HasJoystick = true; }
    }

    /// <summary>The primary 2-D axis (thumbstick or touchpad) of an XR controller.</summary>
    public Vector2 XRPrimary2DAxis
    {
        get => xrPrimary2DAxis;
        set { xrPrimary2DAxis = Sanitize(value); HasXRController = true; }
    }

    // ----- mouse -----

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 MousePosition
    {
        get => mousePosition;
        set { mousePosition = value; HasMouse = true; }
    }

    public bool MouseLeftButton
    {
        get => mouseDown;
        set
        {
            HasMouse = true;
            if (mouseDown == value) return;
            mouseDown = value;
            if (value) mousePressedSince = true;
            else mouseReleasedSince = true;
        }
    }

    public bool MouseLeftPressedThisFrame { get; private set; }
    public bool MouseLeftReleasedThisFrame { get; private set; }

    // ----- frame -----

    /// <summary>Makes the edges written since the last call this frame's edges, and starts collecting anew.</summary>
    public void BeginFrame()
    {
        Array.Copy(pressedSince, pressedFrame, pressedSince.Length);
        Array.Copy(releasedSince, releasedFrame, releasedSince.Length);
        Array.Clear(pressedSince);
        Array.Clear(releasedSince);
        Array.Copy(buttonPressedSince, buttonPressedFrame, ButtonCount);
        Array.Clear(buttonPressedSince);
        MouseLeftPressedThisFrame = mousePressedSince;
        MouseLeftReleasedThisFrame = mouseReleasedSince;
        mousePressedSince = mouseReleasedSince = false;
    }

    private static int Index(Key key)
    {
        if (!KeyNames.IsValid(key)) throw new ArgumentOutOfRangeException(nameof(key), key, "not a keyboard key");
        return (int)key;
    }

    private static Vector2 Sanitize(Vector2 v) => new(Clamp(v.X), Clamp(v.Y));

    private static float Clamp(float f) => float.IsNaN(f) ? 0f : Math.Clamp(f, -1f, 1f);
}
