using System.Numerics;
using Deadlane.Engine.Input;

namespace Deadlane.Engine.UI;

/// <summary>
/// Turns a pointer read once per frame (its position, whether its button is down, and whether the button went
/// down or up since the last read) into the UI's pointer events, in the order they happened.
/// Contract: a move comes first when the position changed. Presses and releases alternate, so the edges and the
/// level say the whole story: a press and a release in one frame with the button up at the end are a tap, the
/// UI hears down then up (a click when both land on one button); with the button down at the end they are the
/// release of the earlier press, then a new press. A level change with no edge reported counts as its edge.
/// Backends call <see cref="Feed(UiSystem, Vector2, bool, bool, bool)"/> before the UI's slot of the input stage.
/// Allocates nothing.
/// </summary>
public sealed class UiPointerFeed
{
    private Vector2 lastPosition = new(float.NaN);

    /// <summary>Whether the button is down as the UI was last told.</summary>
    public bool IsDown { get; private set; }

    /// <summary>
    /// How many button changes a frame holds, from the level the UI last heard (<paramref name="wasDown"/>) to
    /// the level now, given the edges of the frame; they alternate, the first one leaving <paramref name="wasDown"/>.
    /// </summary>
    public static int Changes(bool wasDown, bool isDown, bool pressed, bool released)
    {
        bool both = pressed && released;
        if (isDown == wasDown) return both ? 2 : 0;
        return both ? 3 : 1;
    }

    /// <summary>Feeds one frame's pointer to <paramref name="ui"/> (see the contract above).</summary>
    public void Feed(UiSystem ui, Vector2 position, bool isDown, bool pressed, bool released)
    {
        if (position != lastPosition)
        {
            lastPosition = position;
            ui.PointerMove(position);
        }
        int changes = Changes(IsDown, isDown, pressed, released);
        for (int i = 0; i < changes; i++)
        {
            IsDown = !IsDown;
            if (IsDown) ui.PointerDown();
            else ui.PointerUp();
        }
    }

    /// <summary>Feeds the mouse of a device state, after its <see cref="InputDeviceState.BeginFrame"/> made this frame's edges.</summary>
    public void Feed(UiSystem ui, InputDeviceState devices) =>
        Feed(ui, devices.MousePosition, devices.MouseLeftButton, devices.MouseLeftPressedThisFrame, devices.MouseLeftReleasedThisFrame);

    /// <summary>Forgets the button (the UI forgot its press, for instance while an advert held the pointer).</summary>
    public void Release() => IsDown = false;
}
