/*
 * Checks that a tap on an item card keeps three things in step: the static flags in GameBools, the
 * slot or home the card hangs under, and the static events InventoryItem raises. A tap test builds
 * an InventoryWorld, writes the unlock keys, adds cards and slots, calls Start, and attaches the
 * Heard recorder afterwards, so that Order holds only what follows. Flags and events outlive a
 * single test, so the class sits in a shared collection, whose tests do not run in parallel. The
 * last test follows a card's unlock state to the drag icons instead.
 */
using System.Numerics;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Combat;
using Deadlane.Game.World;

namespace Deadlane.Game.Tests.Inventory;

/// <summary>Tapping item cards: equipping into the equipment slots, taking off, and what death and the exit leave.</summary>
[Collection("Static state")]
public class CardTests
{
    /// <summary>
    /// Each channel is given with both its subscribe and its unsubscribe action, because the events
    /// are static: a handler left behind would go on hearing later tests. Callers therefore hold
    /// the result in a using.
    /// </summary>
    private static Heard Cards() => new Heard()
        .On("setPistol", h => InventoryItem.setPistol += h, h => InventoryItem.setPistol -= h)
        .On("putAwayPistol", h => InventoryItem.putAwayPistol += h, h => InventoryItem.putAwayPistol -= h)
        .On("setKnife", h => InventoryItem.setKnife += h, h => InventoryItem.setKnife -= h)
        .On("putAwayKnife", h => InventoryItem.putAwayKnife += h, h => InventoryItem.putAwayKnife -= h)
        .On("setGr", h => InventoryItem.setGr += h, h => InventoryItem.setGr -= h)
        .On("putAwayGr", h => InventoryItem.putAwayGr += h, h => InventoryItem.putAwayGr -= h)
        .On("setSh", h => InventoryItem.setSh += h, h => InventoryItem.setSh -= h)
        .On("putAwaySh", h => InventoryItem.putAwaySh += h, h => InventoryItem.putAwaySh -= h);

    /// <summary>
    /// A kind that is not one of the three named here reads the shield's flag, so a misspelt kind
    /// gives a wrong answer rather than an exception.
    /// </summary>
    private static bool Flag(string kind) => kind switch
    {
        "pistol" => GameBools.pistolActive,
        "knife" => GameBools.knifeActive,
        "grenade" => GameBools.grenadeActive,
        _ => GameBools.shieldActive,
    };

    /// <summary>
    /// Only the first letter is raised, so "knife" writes the key "UnlockKnife". The tests call
    /// this before Start, so the cards find the key already in the store.
    /// </summary>
    private static void Unlock(InventoryWorld w, string kind) => w.Store.SetInt("Unlock" + char.ToUpperInvariant(kind[0]) + kind[1..], 1);

    /// <summary>The four slots of the items tab: knife, pistol and two for the grenade or the shield.</summary>
    private static EquipSlotTipe[] Slots(InventoryWorld w) => new[]
    {
        w.EquipSlot("KnifeSlot", new Vector2(100, 500), knife: true),
        w.EquipSlot("PistolSlot", new Vector2(300, 500), pistol: true),
        w.EquipSlot("GearSlot1", new Vector2(500, 500), equip: true),
        w.EquipSlot("GearSlot2", new Vector2(700, 500), equip: true),
    };

    [Theory]
    [InlineData("knife", "KnifeSlot", "setKnife", "putAwayKnife")]
    [InlineData("pistol", "PistolSlot", "setPistol", "putAwayPistol")]
    [InlineData("grenade", "GearSlot2", "setGr setGr", "putAwayGr")]   // both gear slots take it in turn: it ends in the later
    [InlineData("shield", "GearSlot2", "setSh setSh", "putAwaySh")]
    public void A_tap_equips_an_unlocked_card_into_the_last_free_slot_of_its_kind_and_a_second_tap_sends_it_home(string kind, string slot, string set, string putAway)
    {
        using var w = new InventoryWorld();
        Unlock(w, kind);
        var card = w.Card(w.ItemNamed(kind), new Vector2(200, 150));
        // Kept before the tap, since equipping moves the card under a slot and its first parent
        // could not be read from it afterwards.
        var home = card.Transform.Parent!;
        Slots(w);
        w.Start();
        using var heard = Cards();

        w.Tap(card.SceneObject);
        Assert.Equal(set.Split(' '), heard.Order);
        Assert.True(Flag(kind));
        Assert.True(card.equip);
        Assert.Equal(slot, card.Transform.Parent!.SceneObject.Name);
        // The card sits centred in its slot.
        var slotRect = card.Transform.Parent.SceneObject.GetComponent<Deadlane.Engine.UI.UiRect>()!;
        Assert.Equal(slotRect.ScreenRect.Center, card.GetComponent<Deadlane.Engine.UI.UiRect>()!.ScreenRect.Center);
        Assert.Equal(kind == "pistol", card.audioSource!.IsPlaying);

        // Without clearing, the sets of the first tap would still stand in front. The grenade
        // raised setGr twice on its way in, yet only one putAwayGr is expected on its way out.
        heard.Clear();
        w.Tap(card.SceneObject);
        Assert.Equal(new[] { putAway }, heard.Order);
        Assert.False(Flag(kind));
        Assert.False(card.equip);
        Assert.Same(home, card.Transform.Parent);
        Assert.Equal(home.SceneObject.GetComponent<Deadlane.Engine.UI.UiRect>()!.ScreenRect.Center,
            card.GetComponent<Deadlane.Engine.UI.UiRect>()!.ScreenRect.Center);
    }

    [Fact]
    public void The_grenade_and_the_shield_share_the_gear_slots_and_a_taken_slot_is_not_free_for_the_other()
    {
        using var w = new InventoryWorld();
        Unlock(w, "grenade");
        Unlock(w, "shield");
        var grenade = w.Card(w.Grenade, new Vector2(200, 150));
        var shield = w.Card(w.Shield, new Vector2(400, 150));
        var third = w.Card(w.Grenade, new Vector2(600, 150));   // a second grenade card finds no free slot
        Slots(w);
        w.Start();
        using var heard = Cards();

        // The grenade takes GearSlot1, then GearSlot2, and stays in the later one, which leaves
        // GearSlot1 free again. The shield then finds that slot alone, so it raises setSh once
        // where it would raise it twice with both slots empty.
        w.Tap(grenade.SceneObject);
        w.Tap(shield.SceneObject);
        Assert.Equal("GearSlot2", grenade.Transform.Parent!.SceneObject.Name);
        Assert.Equal("GearSlot1", shield.Transform.Parent!.SceneObject.Name);
        Assert.Equal(new[] { "setGr", "setGr", "setSh" }, heard.Order);
        heard.Clear();
        w.Tap(third.SceneObject);
        Assert.Empty(heard.Order);
        Assert.False(third.equip);
        Assert.Equal("GrenadeItemHome", third.Transform.Parent!.SceneObject.Name);
        // The refused tap must not clear the flag that the first grenade card set.
        Assert.True(GameBools.grenadeActive && GameBools.shieldActive);
    }

    [Fact]
    public void A_tap_on_a_locked_card_takes_its_item_off()
    {
        using var w = new InventoryWorld();
        var card = w.Card(w.Pistol, new Vector2(200, 150));
        Slots(w);
        w.Start();
        // The card itself never went into a slot and has no unlock key, so the flag is raised by
        // hand. The tap must act on the flag, as card.equip is false both before and after.
        GameBools.pistolActive = true;   // equipped through a player slot
        using var heard = Cards();
        w.Tap(card.SceneObject);
        Assert.Equal(new[] { "putAwayPistol" }, heard.Order);
        Assert.False(GameBools.pistolActive);
        Assert.False(card.equip);
        Assert.Equal("PistolItemHome", card.Transform.Parent!.SceneObject.Name);
    }

    public enum Ending { Death, Exit }

    [Theory]
    [InlineData(Ending.Death)]
    [InlineData(Ending.Exit)]
    public void Death_and_the_exit_clear_the_flags_while_the_cards_stay_in_their_slots_and_the_next_tap_takes_them_off(Ending ending)
    {
        using var w = new InventoryWorld();
        var player = w.W.Player(Vector3.Zero);
        Unlock(w, "knife");
        Unlock(w, "pistol");
        var knife = w.Card(w.Knife, new Vector2(200, 150));
        var pistol = w.Card(w.Pistol, new Vector2(400, 150));
        Slots(w);
        w.Start();
        w.Tap(knife.SceneObject);
        w.Tap(pistol.SceneObject);
        Assert.True(GameBools.knifeActive && GameBools.pistolActive);

        if (ending == Ending.Death)
        {
            var health = player.GetComponent<PlayerHealth>()!;
            for (int i = 0; i < 3; i++) health.TakeDamage();
            // Makes sure the three hits really killed the player, so that the cleared flags below
            // are the work of the death.
            Assert.True(PlayerHealth.playerDead);
        }
        else CombatWorld.Raise(typeof(LevelTransition), nameof(LevelTransition.levelComplete));
        Assert.False(GameBools.knifeActive || GameBools.pistolActive || GameBools.grenadeActive || GameBools.shieldActive);
        Assert.Equal("KnifeSlot", knife.Transform.Parent!.SceneObject.Name);
        Assert.Equal("PistolSlot", pistol.Transform.Parent!.SceneObject.Name);
        // Flags and cards now disagree: the flags are down while equip is still true. That
        // leftover equip is why the next tap puts the knife away instead of setting it again.
        Assert.True(knife.equip && pistol.equip);

        using var heard = Cards();
        // Move is called directly, so the result does not depend on the pointer still reaching the
        // card after the death or the exit.
        knife.Move();
        Assert.Equal(new[] { "putAwayKnife" }, heard.Order);
        Assert.Equal("KnifeItemHome", knife.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void An_icon_can_be_dragged_exactly_while_the_card_of_its_item_is_unlocked()
    {
        using var w = new InventoryWorld();
        w.Store.SetInt("UnlockKnife", 1);
        ExpManager.exp = 10;
        var knifeCard = w.Card(w.Knife, new Vector2(200, 150));
        var pistolCard = w.Card(w.Pistol, new Vector2(400, 150), price: 4);
        // The knife and pistol icons start with the opposite of the value expected after Start, so
        // the checks pass only if the card's unlock state really overwrites isBuying: false
        // becomes true for the unlocked knife, true becomes false for the locked pistol.
        var knifeIcon = w.Icon(w.Knife, w.Cell("KnifeCell", new Vector2(200, 500), knifeSlot: true), isBuying: false);
        var pistolIcon = w.Icon(w.Pistol, w.Cell("PistolCell", new Vector2(400, 500), pistolSlot: true), isBuying: true);
        var shieldIcon = w.Icon(w.Shield, w.Cell("ShieldCell", new Vector2(600, 500), equip: true), isBuying: true);   // no card: the editor's flag stands
        w.Start();
        Assert.True(knifeIcon.isBuying);
        Assert.False(pistolIcon.isBuying);
        Assert.True(shieldIcon.isBuying);
        // The 10 in hand covers the price of 4, so the card unlocks, and its icon must follow at
        // once, without another Start or frame.
        InventoryWorld.PriceOf(pistolCard).Purchase();
        Assert.True(pistolIcon.isBuying);
        Assert.True(knifeCard.unlocked && pistolCard.unlocked);
    }
}
