using System.Numerics;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Core;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Timing;

namespace Deadlane.Engine.UI;

/// <summary>
/// The keyboard's and gamepad's way through the UI: one focus on something a click or a drag can reach on the topmost
/// screen, moved by direction presses, pressed by confirm, and a back that closes.
/// Contract, in its slot of the input stage (<see cref="FrameSlot.Focus"/>, after the actions, before any update):
/// <list type="bullet">
/// <item>The focus set is what a click at its centre reaches (the UI's own hit test) on the topmost active root canvas
/// that <see cref="Canvas.TakesFocus"/> and has any: active, interactable buttons, other click handlers, and draggable
/// icons; plus every reachable <see cref="FocusStart"/> button on any canvas. While an icon is <see cref="Carried"/> the
/// set is that screen's drop targets instead.</item>
/// <item><see cref="Focused"/> opens on a reachable <see cref="FocusStart"/> button (and moves to one as it comes up), else on the screen's first in reading
/// order; when the focused thing goes away it moves to the nearest one left on the same screen, and when a screen on
/// top closes it comes back to where it was on the one under it. None while nothing is up (the run), so the keys keep
/// steering.</item>
/// <item>Directions: the <see cref="UseActions">move action</see> (the player's bindings), and always the arrow keys and
/// the D-pad, on the press (held, they repeat). The first direction while the ring is hidden shows it where the focus
/// is, without moving; later ones move to the nearest target that way, in line first (rows, columns, tabs).</item>
/// <item>Confirm (Enter, Space, the gamepad's south button) acts only while the ring is shown: it clicks the focused
/// button (its click handlers, as a click would), picks up a draggable icon, or drops the carried one on the focused
/// target by playing the UI's drag from the icon to it, so the drop's rules and channels are a drag's.
/// <see cref="ConfirmTaken"/> says so for the frame. A confirm with the ring hidden does nothing here.</item>
/// <item>Back (the back action, the gamepad's east button), ring or not: puts a carried icon down where it was; else
/// presses the screen's reachable <see cref="FocusBack"/> button (or runs its own calls). <see cref="BackTaken"/> says so for the frame, so the
/// game's own use of the key (pausing) stands aside.</item>
/// <item>While an interstitial shows the focus is on its close button (<see cref="OnAdvertClose"/>): confirm (ring shown)
/// or back closes it once it can close.</item>
/// <item>Pointer use (<see cref="UiSystem.PointerActivity"/>) hides the ring and puts a carried icon down; a direction
/// shows it again: whichever device was used last wins. Keys taken by a screen (<see cref="InputSystem.PressesTaken"/>)
/// do nothing here.</item>
/// </list>
/// Never draws from the run's random source; steady-state frames allocate nothing.
/// </summary>
public sealed partial class UiFocus : IFrameSystem
{
    private readonly UiSystem ui;
    private readonly InputSystem? input;
    private readonly AdService? ads;
    private InputAction? move;
    private InputAction? back;
    private long seenPointer;
    private Direction held;
    private double repeatAt;
    private SceneObject? focused;
    private PixelRect focusedRect;
    private Canvas? focusedCanvas;
    private bool dropping;

    private UiFocus(UiSystem ui, InputSystem? input, AdService? ads)
    {
        this.ui = ui;
        this.input = input;
        this.ads = ads;
        seenPointer = ui.PointerActivity;
    }

    /// <summary>
    /// Creates the focus over the runtime's UI (installing it if need be), registers it and adds it to the input stage in
    /// its <see cref="FrameSlot.Focus"/> slot. It reads the runtime's input system and ad network when they are installed.
    /// A second install returns the first.
    /// </summary>
    public static UiFocus Install(GameRuntime runtime)
    {
        if (runtime.Get<UiFocus>() is { } existing) return existing;
        var focus = new UiFocus(UiSystem.Install(runtime), runtime.Get<InputSystem>(), runtime.Get<AdService>());
        runtime.Register(focus);
        runtime.Install(FrameSlot.Focus, focus);
        runtime.Scenes.Loaded += _ => focus.Forget();
        return focus;
    }

    /// <summary>The object holding the focused button (or icon, or drop target), null when none.</summary>
    public SceneObject? Focused => focused;

    /// <summary>Where the focused object is on the screen, in pixels (the ring goes round it).</summary>
    public PixelRect FocusedRect => focusedRect;

    /// <summary>A key or gamepad button was the last device used, so the ring is drawn.</summary>
    public bool RingShown { get; private set; }

    /// <summary>An icon picked up to move (confirm on a draggable icon), null when none.</summary>
    public SceneObject? Carried { get; private set; }

    /// <summary>An interstitial shows and the focus is on its close button.</summary>
    public bool OnAdvertClose { get; private set; }

    /// <summary>Back was used by the focus this frame (a screen closed, an icon put down, the advert closed).</summary>
    public bool BackTaken { get; private set; }

    /// <summary>Confirm was used by the focus this frame (a press, a pick-up, a drop, the advert closed).</summary>
    public bool ConfirmTaken { get; private set; }

    /// <summary>Seconds a held direction waits before it repeats, and between repeats (real time).</summary>
    public float RepeatDelay { get; set; } = 0.45f;

    public float RepeatInterval { get; set; } = 0.15f;

    /// <summary>The actions that move the focus and go back, with the player's bindings (the game's map names them).</summary>
    public void UseActions(InputAction? moveAction, InputAction? backAction)
    {
        move = moveAction;
        back = backAction;
        move?.Enable();
        back?.Enable();
    }

    void IFrameSystem.Advance(GameTime time)
    {
        BackTaken = false;
        ConfirmTaken = false;
        if (ui.PointerActivity != seenPointer)
        {
            seenPointer = ui.PointerActivity;
            RingShown = false;
            Carried = null;
        }
        bool keysTaken = input?.PressesTaken ?? false;
        var direction = keysTaken ? Direction.None : ReadDirection(time.RealTime);
        bool confirm = !keysTaken && ConfirmPressed();
        bool goBack = !keysTaken && BackPressed();

        OnAdvertClose = ads is { TakesPointer: true };
        if (OnAdvertClose)
        {
            focused = null;
            if (direction != Direction.None) RingShown = true;
            if ((goBack || (confirm && RingShown)) && ads!.CanClose && ads.Close())
            {
                BackTaken = goBack;
                ConfirmTaken = !goBack;
            }
            return;
        }
        if (dropping)
        {
            // The drop is being played; the keys wait for it.
            if (ui.IsPlayingGesture) return;
            dropping = false;
        }
        if (Carried is { } carried && (carried.IsDestroyed || !carried.ActiveInHierarchy)) Carried = null;

        Collect();
        Settle();
        if (focused is null) return;

        if (goBack)
        {
            if (Carried is not null)
            {
                Carried = null;
                Collect();
                Settle();
                BackTaken = true;
            }
            else if (backButton is { } backObj)
            {
                if (backObj.GetComponent<FocusBack>() is not { } marker || !marker.RunCalls()) Click(backObj);
                BackTaken = true;
            }
            return;
        }
        if (direction != Direction.None)
        {
            if (!RingShown) RingShown = true;
            else MoveFocus(direction);
            return;
        }
        if (confirm && RingShown)
        {
            Confirm();
            ConfirmTaken = true;
        }
    }

    private void Confirm()
    {
        var target = focused!;
        if (Carried is { } carried)
        {
            // Played as the pointer's drag, so the same drop rules and channels hold, a refused drop included.
            if (ui.Drag(carried, target, frames: 4, quiet: true)) dropping = true;
            Carried = null;
            return;
        }
        if (UiSystem.HasHandler<IDragHandler>(target) && !UiSystem.HasHandler<IPointerClickHandler>(target))
        {
            Carried = target;
            Collect();
            // The pick-up starts on the icon's own place among the drop targets.
            focused = Nearest(focusedRect.Center, null);
            Settle();
            return;
        }
        Click(target);
    }

    private void Click(SceneObject target)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IPointerClickHandler handler || !c.IsActive) continue;
            try { handler.OnPointerClick(ui.Pointer); }
            catch (Exception e) { ComponentFaults.Report(c, "a focus press", e); }
        }
    }

    private void Forget()
    {
        focused = null;
        focusedCanvas = null;
        Carried = null;
        dropping = false;
        held = Direction.None;
        left.Clear();
        hadStart = false;
    }

    // ----- devices -----

    private enum Direction : byte { None, Up, Down, Left, Right }

    private Direction ReadDirection(double now)
    {
        var pressed = Direction.None;
        if (input is not null)
        {
            var d = input.Devices;
            if (d.WasPressedThisFrame(Key.UpArrow) || d.WasPressedThisFrame(GamepadButton.DpadUp)) pressed = Direction.Up;
            else if (d.WasPressedThisFrame(Key.DownArrow) || d.WasPressedThisFrame(GamepadButton.DpadDown)) pressed = Direction.Down;
            else if (d.WasPressedThisFrame(Key.LeftArrow) || d.WasPressedThisFrame(GamepadButton.DpadLeft)) pressed = Direction.Left;
            else if (d.WasPressedThisFrame(Key.RightArrow) || d.WasPressedThisFrame(GamepadButton.DpadRight)) pressed = Direction.Right;
        }
        var now2 = Dominant(move is { Enabled: true } ? move.ReadValue<Vector2>() : Vector2.Zero);
        var edge = Direction.None;
        if (now2 != held)
        {
            if (now2 != Direction.None) edge = now2;
            repeatAt = now + RepeatDelay;
        }
        else if (now2 != Direction.None && now >= repeatAt)
        {
            edge = now2;
            repeatAt = now + RepeatInterval;
        }
        held = now2;
        return pressed != Direction.None ? pressed : edge;
    }

    private static Direction Dominant(Vector2 v)
    {
        if (v.LengthSquared() < 0.25f) return Direction.None;
        if (MathF.Abs(v.X) >= MathF.Abs(v.Y)) return v.X > 0f ? Direction.Right : Direction.Left;
        return v.Y > 0f ? Direction.Up : Direction.Down;
    }

    private bool ConfirmPressed()
    {
        if (input is null) return false;
        var d = input.Devices;
        return d.WasPressedThisFrame(Key.Enter) || d.WasPressedThisFrame(Key.Space) || d.WasPressedThisFrame(GamepadButton.South);
    }

    private bool BackPressed() =>
        (back?.WasPressedThisFrame() ?? false) || (input?.Devices.WasPressedThisFrame(GamepadButton.East) ?? false);
}
