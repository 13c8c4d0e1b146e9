/*
 * Plays the first level's inventory through FocusKeys, which moves the focus, confirms and goes
 * back with keys or gamepad buttons, and checks that the outcome matches a tap or a drag. The
 * first test makes the whole run to the chest, while the others jump there with ToInventory and
 * then press price tags, carry an icon or close the screen. Opening, closing, buying and dropping
 * take some frames, so the tests step the session before reading most results.
 */
using Deadlane.Engine.Input;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Core;
using Deadlane.Game.Flow;
using Deadlane.Game.Inventory;
using Deadlane.Game.Tests.Flow;
using Deadlane.Game.World;

namespace Deadlane.Game.Tests.Inventory;

/// <summary>The first level's inventory bought from and equipped with keys and a gamepad alone.</summary>
[Collection("Static state")]
public sealed class InventoryByKeysTests
{
    [Fact]
    public void The_run_to_the_chest_and_its_inventory_are_played_with_keys_alone()
    {
        using var s = new LevelSession();
        var k = new FocusKeys(s);
        s.Seconds(0.5);
        k.Tap(Key.DownArrow);
        Assert.Equal("StartButton", k.Focus.Focused?.Name);
        k.Tap(Key.Enter);
        for (int f = 0; s.TryFind("InventoryButton") is null; f++)
        {
            // Caps the loop at 7200 passes, so a run that gets stuck fails with a message instead
            // of hanging. The extra second waited at a checkpoint is not counted.
            Assert.True(f < 120 * 60, "the run never reached the checkpoint that offers the inventory");
            s.Step();
            if (s.TryFind("StartButton") is not null)
            {
                // START can be there before the inventory button is. Waiting and looking again
                // keeps the test from pressing START at the very checkpoint that offers the
                // inventory, which would run on past it.
                s.Seconds(1);
                if (s.TryFind("InventoryButton") is not null) break;
                Assert.Equal("StartButton", k.Focus.Focused?.Name); // the focus opens on START at every checkpoint
                k.Tap(GamepadButton.South);
            }
        }
        s.Seconds(0.5);
        Assert.Equal("StartButton", k.Focus.Focused?.Name);
        k.Reach("InventoryButton");
        k.Tap(Key.Enter);
        s.Seconds(1.2);
        Assert.True(s.Find<Canvas>("InventoryScreen").Enabled, "the inventory did not open by keys");
        Assert.NotNull(k.Focus.Focused);
        // The focus must have moved into the screen that opened. Left on a button behind it, the
        // keys would go on working the level's own buttons.
        Assert.True(k.Focus.Focused!.Transform.IsChildOf(s.Find("InventoryScreen").Transform));
        k.Tap(Key.Escape);
        s.Seconds(1.2);
        Assert.False(s.Find<Canvas>("InventoryScreen").Enabled);
        Assert.Equal("StartButton", k.Focus.Focused?.Name);
    }

    [Fact]
    public void A_price_tag_a_card_and_the_slot_shop_are_pressed_by_confirm_as_a_tap_presses_them()
    {
        var store = new InMemoryKeyValueStore();
        // Written before the session is made, so that the level loads with this money.
        store.SetInt("Exp", 4);
        using var s = new LevelSession(store: store);
        s.ToInventory();
        var k = new FocusKeys(s);
        Assert.False(k.Focus.RingShown); // the pointer opened it

        k.Reach("GrenadePrice");
        k.Tap(Key.Enter);
        s.Step(3);
        Assert.True(s.Find<InventoryItem>("GrenadeCard").unlocked);
        Assert.Equal(1, ExpManager.exp);

        k.Reach("KnifeCard");
        k.Tap(GamepadButton.South);
        Assert.True(GameBools.knifeActive);

        k.Reach("BuySlotButton");
        k.Tap(Key.Space);
        s.Step(3);
        // The slot costs 1, exactly what was left after the price tag, so the money ends at 0.
        Assert.Equal(0, ExpManager.exp);
        Assert.NotNull(s.TryFind("GearEquipSlot2"));
    }

    [Fact]
    public void An_icon_is_carried_into_a_slot_a_refused_drop_sends_it_home_and_back_puts_it_down_unmoved()
    {
        using var s = new LevelSession();
        s.ToInventory();
        var k = new FocusKeys(s);
        var pause = s.Scene.FindObjectsOfType<PauseManager>()[0];
        var raised = new List<string>();
        void Set() => raised.Add("setPistol");
        PlayerInventorySlot.setPistol += Set;
        try
        {
            k.Reach("BagTabButton");
            k.Tap(Key.Enter);
            var pistol = s.Find("PistolIcon");
            var home = FocusKeys.Under(pistol);

            // Picked up, then back: down where it was, nothing heard, the inventory still open and the game not paused.
            k.Reach("PistolIcon");
            k.Tap(Key.Enter);
            Assert.Same(pistol, k.Focus.Carried);
            k.Reach("KnifeSlot");
            // Back has two meanings: with an icon in hand it only puts the icon down, and with
            // empty hands it closes the inventory. The focus is on KnifeSlot by now, yet the icon
            // must return to its own cell.
            k.Tap(Key.Escape);
            Assert.Null(k.Focus.Carried);
            Assert.Same(home, FocusKeys.Under(pistol));
            Assert.False(pause.isPaused);
            Assert.True(s.Find<Canvas>("InventoryScreen").Enabled);

            // A slot of another kind refuses it: back home, as a refused drag leaves it.
            k.Reach("PistolIcon");
            k.Tap(Key.Enter);
            k.Reach("KnifeSlot");
            k.Tap(Key.Enter);
            // The drop is carried out over several frames, so the parent is read only after it has
            // settled.
            s.Step(8);
            Assert.Same(home, FocusKeys.Under(pistol));
            // The list is not cleared between the attempts, so this covers both the put-down and
            // the refusal, and the single entry expected further down is the total of all three.
            Assert.Empty(raised);
            Assert.False(GameBools.pistolActive);

            // Into its slot: armed, as after the drag.
            k.Reach("PistolIcon");
            k.Tap(GamepadButton.South);
            k.Reach("PistolSlot");
            k.Tap(GamepadButton.South);
            s.Step(8);
            Assert.Equal(new[] { "setPistol" }, raised);
            Assert.True(GameBools.pistolActive);
            Assert.Same(s.Find("PistolSlot"), FocusKeys.Under(pistol));
            Assert.True(k.Focus.RingShown);
        }
        finally
        {
            PlayerInventorySlot.setPistol -= Set;
        }
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(null)] // the gamepad's east button
    public void Back_presses_close_so_the_channel_a_tap_on_close_raises_follows_and_the_game_does_not_pause(Key? key)
    {
        using var s = new LevelSession();
        s.ToInventory();
        var k = new FocusKeys(s);
        var pause = s.Scene.FindObjectsOfType<PauseManager>()[0];
        int closed = 0;
        void Closed() => closed++;
        EventManager.isClosed += Closed;
        try
        {
            // Keys and gamepad buttons are separate types and the theory has one parameter, so
            // null stands for the button.
            if (key is { } press) k.Tap(press);
            else k.Tap(GamepadButton.East);
            // The channel is raised at once and only once, while the screen itself needs the time
            // waited below to go away.
            Assert.Equal(1, closed);
            Assert.False(pause.isPaused);
            s.Seconds(1.2);
            Assert.False(s.Find<Canvas>("InventoryScreen").Enabled);
        }
        finally
        {
            // The event is static, so the handler has to go even when an assertion fails.
            EventManager.isClosed -= Closed;
        }
    }
}
