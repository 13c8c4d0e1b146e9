/*
 * Drives UiFocus with simulated keys, gamepad buttons and pointer moves, and checks which object
 * holds the focus, whether the ring shows and what gets pressed. Each test builds its own
 * FocusWorld, adds canvases and boxes, calls Start to load the scene, then advances frames with
 * Tap or Step and reads the result. Clicks, drags and drops land as text in the one log list of
 * the UiWorld, so an empty log proves that nothing was pressed. Input is seen only when a frame is
 * stepped, so a device change has no effect on the focus until the next Step.
 */
using System.Numerics;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.UI;

/// <summary>The keys' focus over hand-made screens: where it opens, how it moves, what confirm and back press.</summary>
[Collection("Static state")]
public sealed class FocusTests
{
    /// <summary>
    /// Bundles a UiWorld with the input and focus systems, installed on the same runtime, so that
    /// one Step advances them together.
    /// </summary>
    private sealed class FocusWorld
    {
        public readonly UiWorld W = new();
        public readonly InputSystem Input;
        public readonly UiFocus Focus;
        /// <summary>
        /// Null unless the constructor was given settings; only the advert test passes them.
        /// </summary>
        public readonly AdService? Ads;

        public FocusWorld(AdSettings? ads = null)
        {
            Input = InputSystem.Install(W.Runtime);
            if (ads is not null) Ads = AdService.Install(W.Runtime, ads);
            Focus = UiFocus.Install(W.Runtime);
        }

        /// <summary>
        /// Holds the key for one frame and releases it for the next, so two taps of one key count
        /// as two presses. Two frames have passed on return, so a flag that lasts a single frame is
        /// already gone; tests of such flags set the key by hand and step once.
        /// </summary>
        public void Tap(Key key)
        {
            Input.Devices.SetKey(key, true);
            W.Step();
            Input.Devices.SetKey(key, false);
            W.Step();
        }

        public void Tap(GamepadButton button)
        {
            Input.Devices.SetButton(button, true);
            W.Step();
            Input.Devices.SetButton(button, false);
            W.Step();
        }

        /// <summary>
        /// The name of the focused object, or null when nothing has the focus.
        /// </summary>
        public string? Focused => Focus.Focused?.Name;

        /// <summary>An inventory canvas with three drop slots in a row, far enough apart that left and right walk them.</summary>
        public (SceneObject A, SceneObject B, SceneObject C) ThreeSlots()
        {
            var canvas = W.Canvas("Inventory");
            var slots = (W.Box("slotA", canvas, 100, 100, 100, 100), W.Box("slotB", canvas, 500, 100, 100, 100), W.Box("slotC", canvas, 800, 100, 100, 100));
            // Added through the world's Add, not AddComponent, because Add also points the slot's
            // log at the shared list.
            W.Add<IconSlot>(slots.Item1);
            W.Add<IconSlot>(slots.Item2);
            W.Add<IconSlot>(slots.Item3);
            return slots;
        }

        /// <summary>A button that notes its clicks in the shared log.</summary>
        public SceneObject Button(string name, SceneObject parent, float x, float y, float w = 100, float h = 60)
        {
            var obj = W.Box(name, parent, x, y, w, h);
            var button = obj.AddComponent<Button>();
            // The handler keeps this list itself, so tests must empty the log with Clear for later
            // clicks to stay visible to them.
            var log = W.Log;
            button.Clicked += () => log.Add($"{name}:click");
            return obj;
        }
    }

    /// <summary>Tabs on top, a grid of two rows by three columns under them, and CLOSE at the bottom right.</summary>
    private static FocusWorld Grid()
    {
        var f = new FocusWorld();
        var canvas = f.W.Canvas("Screen");
        f.Button("TabA", canvas, 100, 40);
        f.Button("TabB", canvas, 220, 40);
        // Cells are 100 by 60, at x 100, 300, 500 and y 200, 350: Cell12 is at (500, 350). Close
        // at (900, 600) shares no row or column with them, so it is reached only when a direction
        // finds nothing in line.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                f.Button($"Cell{row}{col}", canvas, 100 + col * 200, 200 + row * 150);
        f.Button("Close", canvas, 900, 600).AddComponent<FocusBack>();
        f.W.Start();
        f.W.Step();
        return f;
    }

    /// <summary>
    /// Each case is the keys tapped in turn and the name focused at the end. Since the first key
    /// only shows the ring, Down, Down, Right, Right goes TabA, Cell00, Cell01, Cell02. A third
    /// Right finds no cell further along that row and falls through to Close, lower down on the
    /// right.
    /// </summary>
    public static TheoryData<Key[], string> Walks => new()
    {
        { new[] { Key.DownArrow }, "TabA" },                       // the first press shows the ring, without moving
        { new[] { Key.DownArrow, Key.DownArrow }, "Cell00" },
        { new[] { Key.DownArrow, Key.RightArrow }, "TabB" },
        { new[] { Key.DownArrow, Key.DownArrow, Key.RightArrow, Key.RightArrow }, "Cell02" },
        { new[] { Key.DownArrow, Key.DownArrow, Key.LeftArrow }, "Cell00" }, // no wrap
        { new[] { Key.DownArrow, Key.DownArrow, Key.RightArrow, Key.RightArrow, Key.RightArrow }, "Close" }, // off the row when nothing is in it
        { new[] { Key.DownArrow, Key.DownArrow, Key.RightArrow, Key.DownArrow }, "Cell11" },
        { new[] { Key.DownArrow, Key.DownArrow, Key.DownArrow, Key.UpArrow, Key.UpArrow }, "TabA" },
        { new[] { Key.DownArrow, Key.DownArrow, Key.RightArrow, Key.RightArrow, Key.DownArrow, Key.DownArrow }, "Close" },
        { new[] { Key.LeftArrow, Key.RightArrow, Key.DownArrow, Key.DownArrow, Key.LeftArrow }, "Cell10" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Directions_move_to_the_nearest_in_line_first_tabs_rows_and_columns(Key[] presses, string expected)
    {
        var f = Grid();
        // The focus has already opened on the first tab before any key, but its ring stays hidden
        // until a direction is pressed.
        Assert.Equal("TabA", f.Focused);
        Assert.False(f.Focus.RingShown);
        foreach (var key in presses) f.Tap(key);
        Assert.True(f.Focus.RingShown);
        Assert.Equal(expected, f.Focused);
    }

    [Fact]
    public void The_dpad_moves_as_the_arrows_do_and_south_presses_only_the_focused_button()
    {
        var f = Grid();
        f.Tap(GamepadButton.South);
        Assert.Empty(f.W.Log); // the ring is hidden: confirm presses nothing
        // Shows the ring on TabA; the next two presses go to Cell00 and then Cell01, which the
        // three confirm inputs click once each.
        f.Tap(GamepadButton.DpadDown);
        f.Tap(GamepadButton.DpadDown);
        f.Tap(GamepadButton.DpadRight);
        f.Tap(GamepadButton.South);
        f.Tap(Key.Enter);
        f.Tap(Key.Space);
        Assert.Equal(new[] { "Cell01:click", "Cell01:click", "Cell01:click" }, f.W.Log);
    }

    [Fact]
    public void Confirm_says_it_took_the_key_only_in_the_frame_it_pressed()
    {
        var f = Grid();
        f.Input.Devices.SetKey(Key.Enter, true);
        f.W.Step();
        Assert.False(f.Focus.ConfirmTaken);
        // No step is needed here: the first frame of the following tap sees Enter up, so pressing
        // it again later counts as a new press.
        f.Input.Devices.SetKey(Key.Enter, false);
        f.Tap(Key.DownArrow);
        f.Input.Devices.SetKey(Key.Enter, true);
        f.W.Step();
        Assert.True(f.Focus.ConfirmTaken);
        // Enter is still down in this second frame, so a held key neither presses again nor keeps
        // the flag set.
        f.W.Step();
        Assert.False(f.Focus.ConfirmTaken);
    }

    [Fact]
    public void The_pointer_hides_the_ring_and_a_direction_shows_it_again_where_the_focus_was()
    {
        var f = Grid();
        f.Tap(Key.DownArrow);
        f.Tap(Key.DownArrow);
        Assert.True(f.Focus.RingShown);
        // The point (5, 5) lies on no button, so it is the movement alone that hides the ring, not
        // hovering over something.
        f.W.Ui.PointerMove(new Vector2(5, 5));
        f.W.Step();
        Assert.False(f.Focus.RingShown);
        f.Tap(Key.Enter);
        Assert.Empty(f.W.Log);
        // With the ring hidden, this press only brings it back: the focus stays on Cell00 instead
        // of going on to Cell01.
        f.Tap(Key.RightArrow);
        Assert.True(f.Focus.RingShown);
        Assert.Equal("Cell00", f.Focused);
    }

    [Fact]
    public void Back_presses_the_screens_back_button_ring_or_not_and_says_so_for_that_frame()
    {
        var f = Grid();
        // Held by hand for one frame so BackTaken can be read before it clears. No direction was
        // pressed, so the ring is still hidden when Close is clicked.
        f.Input.Devices.SetButton(GamepadButton.East, true);
        f.W.Step();
        Assert.True(f.Focus.BackTaken);
        Assert.Equal(new[] { "Close:click" }, f.W.Log);
        f.Input.Devices.SetButton(GamepadButton.East, false);
        f.W.Step();
        Assert.False(f.Focus.BackTaken);
    }

    [Fact]
    public void Overlays_that_take_no_focus_are_passed_over_but_a_start_button_on_them_is_where_the_focus_opens()
    {
        var f = new FocusWorld();
        var hud = f.W.Canvas("Hud", sortOrder: 0);
        // Keeps the buttons of this canvas out of the focus, except one that carries FocusStart,
        // as Start does below.
        hud.GetComponent<Canvas>()!.TakesFocus = false;
        f.Button("Cam", hud, 1100, 40);
        var start = f.Button("Start", hud, 500, 40);
        start.AddComponent<FocusStart>();
        var stick = f.W.Canvas("Stick", sortOrder: 1);
        stick.GetComponent<Canvas>()!.TakesFocus = false;
        f.Button("Stick", stick, 100, 500);
        var over = f.W.Canvas("Checkpoint", sortOrder: 5);
        f.Button("Inventory", over, 500, 300);
        f.W.Start();
        f.W.Step();
        Assert.Equal("Start", f.Focused);
        // Shows the ring on Start; the second Down moves to Inventory, straight below it at y 300.
        f.Tap(Key.DownArrow);
        f.Tap(Key.DownArrow);
        Assert.Equal("Inventory", f.Focused);
        f.Tap(Key.RightArrow);
        Assert.Equal("Inventory", f.Focused); // Cam and Stick never take the focus
        f.Tap(Key.UpArrow);
        Assert.Equal("Start", f.Focused);

        // The run: nothing is up that takes the focus, so the keys steer and nothing is focused.
        start.SetActive(false);
        // Cam and Stick are still active, but their canvases take no focus, so no candidate
        // remains.
        over.GetComponent<Canvas>()!.Enabled = false;
        f.W.Step();
        Assert.Null(f.Focused);
        f.Tap(Key.Enter);
        Assert.Empty(f.W.Log);
    }

    [Fact]
    public void What_a_shade_covers_is_never_focused_and_the_focus_moves_to_the_nearest_left_when_its_button_goes()
    {
        var f = new FocusWorld();
        var screen = f.W.Canvas("Screen");
        f.Button("A", screen, 100, 100);
        var b = f.Button("B", screen, 300, 100);
        f.Button("C", screen, 900, 100);
        // An image over the whole 1280 by 720 screen, added after A, B and C so that it lies on
        // top of them. It starts inactive, and so covers nothing until shown.
        var popUp = f.W.Box("PopUp", screen, 0, 0, 1280, 720);
        f.Button("Yes", popUp, 400, 400);
        f.Button("No", popUp, 700, 400).AddComponent<FocusBack>();
        popUp.SetActive(false);
        f.W.Start();
        f.Tap(Key.DownArrow);
        f.Tap(Key.RightArrow);
        Assert.Equal("B", f.Focused);
        // A is 200 units from B and C is 600, so the focus goes to A.
        b.SetActive(false);
        f.W.Step();
        Assert.Equal("A", f.Focused);

        popUp.SetActive(true);
        f.W.Step();
        Assert.Equal("Yes", f.Focused);
        // A and C are above Yes but under the shade, so Up finds nowhere to go.
        f.Tap(Key.UpArrow);
        Assert.Equal("Yes", f.Focused);
        // Back clicks the FocusBack button although the focus is on Yes.
        f.Tap(GamepadButton.East);
        Assert.Equal(new[] { "No:click" }, f.W.Log);
    }

    [Fact]
    public void An_icon_that_is_also_a_button_is_clicked_by_confirm_not_carried()
    {
        var f = new FocusWorld();
        var (slotA, _, slotC) = f.ThreeSlots();
        var icon = f.W.Box("icon", slotA, 10, 10, 80, 80);
        // DraggedIcon handles clicks as well as drags, and that click handler is what makes
        // confirm click it instead of picking it up.
        f.W.Add<DraggedIcon>(icon);
        f.W.Add<DraggedIcon>(f.W.Box("other", slotC, 10, 10, 80, 80));
        f.W.Start();
        f.Tap(Key.DownArrow);
        Assert.Equal("icon", f.Focused);
        f.Tap(Key.Enter);
        // A click handler on the icon: confirm clicks it. Only icons that are no buttons are carried.
        Assert.Equal(new[] { "icon:click" }, f.W.Log);
        Assert.Null(f.Focus.Carried);
    }

    [Fact]
    public void A_carried_icon_drops_where_the_focus_is_refused_drops_included_and_back_puts_it_down_unmoved()
    {
        var f = new FocusWorld();
        var (slotA, slotB, slotC) = f.ThreeSlots();
        var icon = f.W.Box("icon", slotA, 10, 10, 80, 80);
        // AddComponent does not connect the log as the world's Add does, so it is set here.
        icon.AddComponent<CarriedIcon>().Log = f.W.Log;
        // Gives slot C a child, and IconSlot accepts a drop only while it has none.
        f.W.Box("other", slotC, 10, 10, 80, 80);
        f.W.Start();
        f.Tap(Key.DownArrow);
        Assert.Equal("icon", f.Focused);

        f.Tap(Key.Enter);
        Assert.Same(icon, f.Focus.Carried);
        Assert.Equal("slotA", f.Focused); // the drop targets now, from the icon's own place
        f.Tap(Key.RightArrow);
        f.Tap(GamepadButton.East);
        Assert.Null(f.Focus.Carried);
        // Not even a begin was noted: picking up, moving and putting down raise no drag events,
        // which come only with the drop.
        Assert.Empty(f.W.Log);
        Assert.Same(slotA.Transform, icon.Transform.Parent);

        // Full slot C refuses: the icon goes back where the drag began, as a pointer's drag would leave it.
        f.Tap(Key.Enter);
        f.Tap(Key.RightArrow);
        f.Tap(Key.RightArrow);
        Assert.Equal("slotC", f.Focused);
        f.Tap(Key.Enter);
        // The drop is played as a drag over several frames, so let it finish before reading the
        // log.
        f.W.Step(8);
        // Drag and begin notes are left out, so the check covers only the drop and where the icon
        // ended. Slot A is named because OnBeginDrag stored it as the destination and the full
        // slot did not replace it.
        Assert.Equal(new[] { "slotC:drop icon", "icon:end under slotA" }, f.W.Log.Where(l => !l.EndsWith(":drag") && !l.EndsWith(":begin")));
        Assert.Same(slotA.Transform, icon.Transform.Parent);
        Assert.Null(f.Focus.Carried);
        Assert.True(f.Focus.RingShown); // the focus's own drag is no pointer use

        f.W.Log.Clear();
        f.Tap(Key.Enter);
        f.Tap(Key.RightArrow);
        Assert.Equal("slotB", f.Focused);
        f.Tap(Key.Enter);
        f.W.Step(8);
        // Slot B is empty, so its OnDrop made itself the destination before the drag ended.
        Assert.Equal(new[] { "slotB:drop icon", "icon:end under slotB" }, f.W.Log.Where(l => !l.EndsWith(":drag") && !l.EndsWith(":begin")));
        Assert.Same(slotB.Transform, icon.Transform.Parent);
    }

    [Fact]
    public void The_adverts_close_button_is_closed_by_back_or_by_confirm_once_it_can_close()
    {
        // An advert that is ready to show and can be closed after one second, which is 60 frames
        // at the world's step.
        var f = new FocusWorld(new AdSettings { Behaviour = AdBehaviour.Ready, CountdownSeconds = 1f });
        var canvas = f.W.Canvas("Screen");
        f.Button("Next", canvas, 100, 100);
        f.W.Start();
        f.Ads!.Initialize();
        f.Ads.LoadInterstitial();
        f.W.Step();
        f.Ads.ShowInterstitial();
        f.W.Step();
        Assert.Equal(InterstitialState.Showing, f.Ads.Interstitial);
        Assert.True(f.Focus.OnAdvertClose);
        f.Tap(Key.DownArrow);
        f.Tap(Key.Enter);
        f.Tap(GamepadButton.East);
        Assert.Equal(InterstitialState.Showing, f.Ads.Interstitial); // the countdown is not over
        // The step and three taps since showing took 7 frames, about 0.12 seconds; 70 more bring
        // it past the one second countdown.
        f.W.Step(70);
        f.Tap(Key.Enter);
        Assert.NotEqual(InterstitialState.Showing, f.Ads.Interstitial);
        Assert.False(f.Focus.OnAdvertClose);
        Assert.Empty(f.W.Log); // the button under the advert heard nothing
    }
}

/// <summary>An icon dragged as the inventory drags its icons, with no click handler of its own (so the focus carries it).</summary>
public sealed class CarriedIcon : LiftedIcon
{
    // Settles into its place, as the inventory's icons do.
    protected override void Settle(UiRect rect)
    {
        // Destination is the slot the drag began in, or the one that accepted the drop. The screen
        // position is not kept because the offset is set next: 10 units in, which centres an
        // 80-unit icon in a 100-unit slot.
        rect.SetParent(Destination, keepScreenPosition: false);
        rect.AnchoredPosition = new Vector2(10, 10);
    }
}
