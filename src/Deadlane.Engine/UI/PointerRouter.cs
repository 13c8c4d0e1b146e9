using System.Numerics;
using Deadlane.Engine.Ads;

namespace Deadlane.Engine.UI;

/// <summary>
/// Where a pointer (the mouse with its left button, or the first touch) goes, given once per frame where it is,
/// whether it is down and whether the device saw it go down or up since the last read. Contract: a level change
/// with no edge reported counts as its edge; the UI hears the frame through a <see cref="UiPointerFeed"/> (a press
/// and a release in one frame are a whole tap); while an interstitial shows, the presses and releases go to the
/// advert instead and the UI hears only the release of a press it had already heard. The window's devices feed it
/// from the device, a replay from the recorded samples, so both route alike. <see cref="Fed"/> tells a recorder
/// each frame's sample (position, level, both edges) before it is routed. Allocates nothing.
/// </summary>
public sealed class PointerRouter(UiSystem? ui, AdService? ads)
{
    private readonly UiPointerFeed feed = new();
    private bool wasDown;

    /// <summary>Each frame's sample as fed: the position, the level, and whether it went down and up within the frame.</summary>
    public event Action<Vector2, bool, bool>? Fed;

    public void Feed(Vector2 pointer, bool down, bool pressedEdge, bool releasedEdge)
    {
        bool pressed = pressedEdge || (down && !wasDown);
        bool released = releasedEdge || (!down && wasDown);
        Fed?.Invoke(pointer, down, pressed && released);
        int changes = UiPointerFeed.Changes(wasDown, down, pressed, released);
        bool before = wasDown;
        wasDown = down;
        if (ads is { TakesPointer: true })
        {
            var screen = ui?.ScreenSize ?? UiSystem.DefaultScreenSize;
            bool level = before;
            for (int i = 0; i < changes; i++)
            {
                level = !level;
                if (level) ads.PointerDown(pointer, screen);
                else ads.PointerUp(pointer, screen);
            }
            // The UI hears only the release of a press it had already heard.
            if (ui is not null && feed.IsDown && released) feed.Feed(ui, pointer, isDown: false, pressed: false, released: true);
            return;
        }
        if (ui is null) return;
        feed.Feed(ui, pointer, down, pressed, released);
    }
}
