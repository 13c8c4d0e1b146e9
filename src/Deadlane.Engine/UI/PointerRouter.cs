using System.Numerics;
using Deadlane.Engine.Ads;

namespace Deadlane.Engine.UI;

/// <summary>
/// Where a pointer (the mouse with its left button, or the first touch) goes, given where it is and whether it is
/// down, once per frame. Contract: a move is handed to the UI when the position changed, a press and a release on
/// the edges of down; while an interstitial shows, presses and releases go to the advert instead and the UI hears
/// only the release of a press it had already heard. The window's devices feed it from the device, a replay from
/// the recorded samples, so both route alike. <see cref="Fed"/> tells a recorder each sample before it is routed.
/// </summary>
public sealed class PointerRouter(UiSystem? ui, AdService? ads)
{
    private Vector2 last = new(float.NaN);
    private bool wasDown;
    private bool uiHoldsPress;

    /// <summary>Each sample as fed, before it is routed.</summary>
    public event Action<Vector2, bool>? Fed;

    public void Feed(Vector2 pointer, bool down)
    {
        Fed?.Invoke(pointer, down);
        bool pressed = down && !wasDown, released = !down && wasDown;
        bool moved = pointer != last;
        last = pointer;
        wasDown = down;
        if (ads is { TakesPointer: true })
        {
            var screen = ui?.ScreenSize ?? UiSystem.DefaultScreenSize;
            if (pressed) ads.PointerDown(pointer, screen);
            else if (released) ads.PointerUp(pointer, screen);
            if (released && uiHoldsPress)
            {
                uiHoldsPress = false;
                ui?.PointerUp(pointer);
            }
            return;
        }
        if (ui is null) return;
        if (moved) ui.PointerMove(pointer);
        if (pressed) { ui.PointerDown(pointer); uiHoldsPress = true; }
        else if (released) { ui.PointerUp(pointer); uiHoldsPress = false; }
    }
}
