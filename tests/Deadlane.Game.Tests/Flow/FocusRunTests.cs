/*
 * Plays the menu, settings, controls, pause and delete screens through a `LevelSession`, with a
 * `FocusKeys` standing in for a player who has no pointer. `Tap` holds a key or button for one
 * frame and releases it for another, and `Reach` walks the focus by arrows until it lands on a
 * target or fails the test. The tests then compare the focused object, reported as "Parent/Name",
 * with the canvases that are open. Reaching a button is therefore itself a check that the arrows
 * can get there.
 */
using Deadlane.Engine.Input;
using Deadlane.Engine.UI;
using Deadlane.Game.Flow;
using Deadlane.Game.Flow.Settings;
using Deadlane.Game.Tests.Inventory;

namespace Deadlane.Game.Tests.Flow;

/// <summary>The shipped menu, settings, pause and START played with keys and a gamepad alone.</summary>
[Collection("Static state")]
public sealed class FocusRunTests
{
    [Fact]
    public void On_the_menu_the_first_arrow_shows_the_ring_on_the_top_button_and_the_arrows_walk_the_column()
    {
        using var s = new LevelSession("Menu");
        var k = new FocusKeys(s);
        s.Step(2);
        Assert.False(k.Focus.RingShown);
        var column = new[] { "NewGameButton", "SettingsButton", "DeleteButton", "QuitButton" };
        // The first arrow reveals the ring on the top button without moving past it, which is why
        // the loop below starts at index 1.
        k.Tap(Key.DownArrow);
        Assert.True(k.Focus.RingShown);
        Assert.Equal(column[0], k.Focus.Focused?.Name);
        for (int i = 1; i < column.Length; i++)
        {
            k.Tap(Key.DownArrow);
            Assert.Equal(column[i], k.Focus.Focused?.Name);
        }
        // Down on the last button stays put, so the column does not wrap round to the top.
        k.Tap(Key.DownArrow);
        Assert.Equal("QuitButton", k.Focus.Focused?.Name);
        // Two steps up from the last button, one by the gamepad and one by a key, lead from index
        // 3 to index 1.
        k.Tap(GamepadButton.DpadUp);
        k.Tap(Key.W); // the Move action, with the player's bindings
        Assert.Equal("SettingsButton", k.Focus.Focused?.Name);
    }

    [Fact]
    public void Confirm_with_the_ring_hidden_presses_nothing_and_with_it_shown_opens_the_settings_which_back_closes()
    {
        using var s = new LevelSession("Menu");
        var k = new FocusKeys(s);
        var settings = s.Find<Canvas>("SettingsCanvas");
        s.Step(2);
        // Nothing has shown the ring yet, so neither confirm may act. Had one pressed the top
        // button the scene could have changed, hence the check of the scene's name.
        k.Tap(Key.Enter);
        k.Tap(GamepadButton.South);
        Assert.Equal("Menu", s.Scene.Name);
        Assert.False(settings.Enabled);

        // `Reach` taps an arrow first when the ring is hidden, so from here on confirm has a
        // visible target.
        k.Reach("SettingsButton");
        k.Tap(Key.Enter);
        Assert.True(settings.Enabled);
        k.Tap(Key.Escape);
        Assert.False(settings.Enabled);
        Assert.Equal("SettingsButton", k.Focus.Focused?.Name); // back on the menu, where it was

        k.Tap(GamepadButton.South);
        Assert.True(settings.Enabled);
        k.Reach("ControlsButton");
        k.Tap(Key.Space);
        var controls = s.Find<Canvas>("ControlsCanvas");
        Assert.True(controls.Enabled);
        // Opening a page must bring the focus into it; left on the settings beneath, the next
        // confirm would press a covered button.
        Assert.True(k.Focus.Focused!.Transform.IsChildOf(controls.Transform), $"the focus stayed on {k.Focused}");
        // Back leaves the controls page and the settings at once, as Escape always has over the pause menu; the page's
        // own BACK goes one step.
        k.Tap(GamepadButton.East);
        Assert.False(controls.Enabled);
        Assert.False(settings.Enabled);
        Assert.Equal("SettingsButton", k.Focus.Focused?.Name);
        // The focus came back to SETTINGS, so Enter opens it again without another walk.
        k.Tap(Key.Enter);
        k.Reach("ControlsButton");
        k.Tap(Key.Enter);
        k.Reach("ControlsBackButton");
        k.Tap(Key.Enter);
        Assert.False(controls.Enabled);
        Assert.True(settings.Enabled);
        Assert.Equal("ControlsButton", k.Focus.Focused?.Name);
    }

    [Fact]
    public void On_the_settings_page_down_walks_each_column_top_to_bottom_and_right_goes_along_the_row()
    {
        using var s = new LevelSession("Menu");
        var k = new FocusKeys(s);
        s.Step(2);
        k.Reach("SettingsButton");
        k.Tap(Key.Enter);
        // The rows of each column from their places on the screen, top first: the walk must meet them in that order.
        var rows = s.Scene.FindObjectsOfType<SettingRow>().Where(r => r.SceneObject.ActiveInHierarchy
            && r.SceneObject.Transform.Parent?.SceneObject.Name == "SettingsCanvas").ToList();
        // Rows are sorted into columns by which side of the screen's middle their centre falls on.
        float middle = s.Host.Ui.ScreenSize.X / 2;
        foreach (bool left in new[] { true, false })
        {
            // The comparison with `middle` is evaluated before `== left`, so the first pass keeps
            // rows on the left half and the second pass those on the right.
            var column = rows.Where(r => s.Host.Ui.ScreenRect(r.SceneObject).Center.X < middle == left)
                .OrderBy(r => s.Host.Ui.ScreenRect(r.SceneObject).Center.Y).Select(r => r.Name).ToList();
            // Without this floor, a page that lost its rows would leave the walk below with little
            // or nothing to check.
            Assert.True(column.Count >= 4, $"the settings page has only {column.Count} rows in a column");
            k.Reach(FirstButton(s, column[0]));
            // The slash ends the row's name, so "Volume/" cannot match a row whose name merely
            // begins with Volume.
            Assert.StartsWith(column[0] + "/", k.Focused);
            for (int i = 1; i < column.Count; i++)
            {
                k.Tap(Key.DownArrow);
                Assert.StartsWith(column[i] + "/", k.Focused);
            }
            k.Tap(Key.DownArrow);
            Assert.EndsWith("Button", k.Focused); // the bottom row: CONTROLS, BACK and the like
        }

        // Along a stepper's row: its down, its up, then the row beside it in the other column.
        k.Reach(FirstButton(s, "Volume"));
        Assert.Equal("Volume/Down", k.Focused);
        k.Tap(Key.RightArrow);
        Assert.Equal("Volume/Up", k.Focused);
        k.Tap(Key.RightArrow);
        // The neighbour is found by place, not by name: its centre must be within one unit of
        // height of Volume's. `Single` throws if no row or more than one fits.
        Assert.StartsWith(rows.Select(r => r.Name).Single(n =>
            MathF.Abs(s.Host.Ui.ScreenRect(s.Find(n)).Center.Y - s.Host.Ui.ScreenRect(s.Find("Volume")).Center.Y) < 1f && n != "Volume") + "/", k.Focused);
        var player = s.Host.Runtime.Require<Deadlane.Engine.Settings.PlayerSettings>();
        // Two presses are needed, the first back to Volume/Up and the second to Volume/Down.
        k.Tap(Key.LeftArrow);
        k.Tap(Key.LeftArrow);
        Assert.Equal("Volume/Down", k.Focused);
        float before = player.Volume;
        k.Tap(Key.Enter);
        Assert.True(player.Volume < before, "confirm on VOLUME's down did not lower the volume");
    }

    [Fact]
    public void With_the_ring_on_start_enter_presses_it_once_and_a_hidden_ring_leaves_enter_to_start_as_before()
    {
        using var s = new LevelSession("Level1");
        var k = new FocusKeys(s);
        int clicks = 0;
        // Counting clicks exposes a double press, which checking that the button is gone would
        // miss.
        s.Find<Button>("StartButton").Clicked += () => clicks++;
        s.Step(30);
        k.Tap(Key.DownArrow);
        Assert.Equal("StartButton", k.Focus.Focused?.Name);
        k.Tap(Key.Enter);
        // Enter can reach START through the focus as well as through its own key, yet one tap must
        // give one click.
        Assert.Equal(1, clicks);
        s.Seconds(1);
        // The run: nothing that takes the focus is up, so the keys steer and nothing is focused.
        Assert.Null(k.Focus.Focused);
        Assert.Null(s.TryFind("StartButton"));
        // With the button gone and nothing focused, another Enter must not reach START's handler.
        k.Tap(Key.Enter);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Back_pauses_where_nothing_closes_closes_the_settings_over_the_pause_menu_and_resume_is_reachable()
    {
        using var s = new LevelSession("Level1");
        var k = new FocusKeys(s);
        var pause = s.Scene.FindObjectsOfType<PauseManager>()[0];
        var settings = s.Find<Canvas>("SettingsCanvas");
        s.Step(30);
        // No page is open, so back falls through to pausing the game.
        k.Tap(Key.Escape);
        Assert.True(pause.isPaused);
        k.Tap(Key.DownArrow);
        Assert.Equal("ResumeButton", k.Focus.Focused?.Name);
        k.Reach("PauseSettingsButton");
        k.Tap(Key.Enter);
        Assert.True(settings.Enabled);
        // With the settings on top, the same key closes just that page and the game stays paused.
        k.Tap(Key.Escape);
        Assert.False(settings.Enabled);
        Assert.True(pause.isPaused);
        k.Tap(GamepadButton.Start); // the Pause action's other binding resumes, as before
        Assert.False(pause.isPaused);
        k.Tap(Key.Escape);
        Assert.True(pause.isPaused);
        k.Reach("ResumeButton");
        k.Tap(GamepadButton.South);
        Assert.False(pause.isPaused);
    }

    [Fact]
    public void A_control_chosen_by_enter_waits_for_the_next_key_and_does_not_take_enter_itself()
    {
        using var s = new LevelSession("Menu");
        var k = new FocusKeys(s);
        s.Step(2);
        k.Reach("SettingsButton");
        k.Tap(Key.Enter);
        k.Reach("ControlsButton");
        k.Tap(Key.Enter);
        var pauseRow = s.Find("PauseGame");
        // The binding's button is taken by its position in the row, and the name check makes a
        // changed row order fail here with a clear cause.
        var slot = pauseRow.Transform.GetChild(1).SceneObject;
        Assert.Equal("Key", slot.Name);
        // The object itself is passed, since a search by name would take the first "Key" it meets,
        // perhaps in another row.
        k.Reach(slot);
        k.Tap(Key.Enter);
        var controls = s.Scene.FindObjectsOfType<ControlsScreen>()[0];
        // `Tap` has both pressed and released Enter by now, so a screen still listening did not
        // take the confirming key as the new binding.
        Assert.NotNull(controls.Listening);
        k.Tap(Key.P);
        Assert.Null(controls.Listening);
        Assert.Equal("P", slot.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(slot, k.Focus.Focused); // the key taken for the binding moved nothing
    }

    /// <summary>
    /// A null key stands for the gamepad's east button, so both ways of going back run through the
    /// same checks.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(null)] // the gamepad's east button
    public void Back_on_the_delete_pop_up_cancels_and_keeps_the_saved_data(Key? key)
    {
        var store = new Deadlane.Engine.Storage.InMemoryKeyValueStore();
        // A known value is saved beforehand, so a deletion would show as a changed number at the
        // end.
        store.SetInt("Exp", 9);
        using var s = new LevelSession("Menu", store);
        var k = new FocusKeys(s);
        s.Step(2);
        k.Reach("DeleteButton");
        k.Tap(Key.Enter);
        var confirm = s.Find<Canvas>("ConfirmCanvas");
        Assert.True(confirm.Enabled);
        Assert.Equal("ConfirmNo", k.Focus.Focused?.Name); // the safe answer first
        // The pattern unwraps the nullable key, and null goes to the gamepad branch.
        if (key is { } press) k.Tap(press);
        else k.Tap(GamepadButton.East);
        Assert.False(confirm.Enabled);
        Assert.Equal(9, store.GetInt("Exp"));
        Assert.Equal("DeleteButton", k.Focus.Focused?.Name);
    }

    /// <summary>The row's first button (its DOWN, or its switch): where the focus lands on the row.</summary>
    private static Deadlane.Engine.SceneModel.SceneObject FirstButton(LevelSession s, string row)
    {
        // Children are tried in order and the first with a `Button` wins, for Volume its Down. A
        // row without one throws with the row's name, which says more than a null passed on to
        // `Reach`.
        var t = s.Find(row).Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.GetComponent<Button>() is not null) return t.GetChild(i).SceneObject;
        throw new Xunit.Sdk.XunitException($"the row '{row}' has no button");
    }
}
