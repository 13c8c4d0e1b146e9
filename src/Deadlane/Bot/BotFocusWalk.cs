using Deadlane.Engine.Core;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Bot;

/// <summary>
/// Walks the screens' focus (<see cref="UiFocus"/>) to a button and confirms it, by keys or by the gamepad. Each step
/// taps the direction that points from the focused object's centre to the target's (the larger of the two offsets
/// first), then lets the focus settle a few frames; a tap that left the focus where it was, or brought it back to a
/// place it had already left that way, tries the next direction. The first tap only shows the ring. With the target
/// focused it taps confirm (Enter, or South); a screen's way back it presses by the player's back key (or East). It keeps what it tried per target in a fixed table, so a frame of it
/// allocates nothing.
/// </summary>
public sealed class BotFocusWalk
{
    private const int SettleFrames = 4;
    private const int Remembered = 48;

    private readonly UiSystem? ui;
    private readonly UiFocus? focus;
    private readonly BotControls controls;
    private readonly SceneObject?[] triedFrom = new SceneObject?[Remembered];
    private readonly int[] triedWay = new int[Remembered];
    private int tried;
    private SceneObject? target;
    private int wait;

    public BotFocusWalk(GameRuntime runtime, BotControls controls)
    {
        ui = runtime.Get<UiSystem>();
        focus = runtime.Get<UiFocus>();
        this.controls = controls;
    }

    /// <summary>The icon the focus carries, when one was picked up.</summary>
    public SceneObject? Carried => focus?.Carried;

    /// <summary>
    /// One frame of the walk toward <paramref name="button"/>; true in the frame it sent the confirm. A screen's way
    /// back (<paramref name="back"/>: the inventory's CLOSE) needs no walk: the back key, or East, presses it.
    /// </summary>
    public bool Step(BotButton button, double now, bool back)
    {
        if (wait > 0)
        {
            wait--;
            return false;
        }
        if (focus is null || ui is null) return false;
        if (back)
        {
            controls.Tap(controls.Keys.Back, GamepadButton.East, now);
            wait = SettleFrames;
            target = null;
            return true;
        }
        if (!ReferenceEquals(button.Object, target))
        {
            target = button.Object;
            Array.Clear(triedFrom);
            tried = 0;
        }
        wait = SettleFrames;
        var at = focus.Focused;
        if (!focus.RingShown || at is null)
        {
            // The first direction shows the ring where the focus opens, without moving it.
            Tap(Way.Up, now);
            return false;
        }
        if (ReferenceEquals(at, target))
        {
            controls.Tap(Key.Enter, GamepadButton.South, now);
            target = null;
            return true;
        }
        var d = ui.ScreenRect(target).Center - ui.ScreenRect(at).Center;
        // In order of preference: the larger offset's way, the smaller's, then the two away from it.
        int along = Math.Abs(d.X) >= Math.Abs(d.Y) ? (d.X >= 0 ? Way.Right : Way.Left) : (d.Y >= 0 ? Way.Down : Way.Up);
        int across = Math.Abs(d.X) >= Math.Abs(d.Y) ? (d.Y >= 0 ? Way.Down : Way.Up) : (d.X >= 0 ? Way.Right : Way.Left);
        int way = along;
        if (Tried(at, along)) way = !Tried(at, across) ? across : !Tried(at, Way.Opposite(across)) ? Way.Opposite(across) : Way.Opposite(along);
        Remember(at, way);
        Tap(way, now);
        return false;
    }

    private bool Tried(SceneObject at, int way)
    {
        for (int i = 0; i < Math.Min(tried, Remembered); i++)
            if (ReferenceEquals(triedFrom[i], at) && triedWay[i] == way) return true;
        return false;
    }

    private void Remember(SceneObject at, int way)
    {
        // A long walk forgets its oldest steps: the table wraps round.
        triedFrom[tried % Remembered] = at;
        triedWay[tried % Remembered] = way;
        tried++;
    }

    private void Tap(int way, double now)
    {
        switch (way)
        {
            case Way.Up: controls.Tap(Key.UpArrow, GamepadButton.DpadUp, now); break;
            case Way.Down: controls.Tap(Key.DownArrow, GamepadButton.DpadDown, now); break;
            case Way.Left: controls.Tap(Key.LeftArrow, GamepadButton.DpadLeft, now); break;
            default: controls.Tap(Key.RightArrow, GamepadButton.DpadRight, now); break;
        }
    }

    private static class Way
    {
        public const int Up = 0, Down = 1, Left = 2, Right = 3;
        public static int Opposite(int way) => way ^ 1;
    }
}
