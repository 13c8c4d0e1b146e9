/*
 * Checks the path of an unlock from a pickup to the inventory: the character enters an UnlockItem
 * volume, which writes a key to the store and raises the static unlockItem event, and the cards
 * and the badge's signal respond to it. Pickup builds the volume, WalkThrough moves the character
 * in and out, and Unlocks counts the events. The last test leaves the pickup out and shows that a
 * card also takes its state from the stored key when the scene starts.
 */
using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Inventory;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Combat;

namespace Deadlane.Game.Tests.Inventory;

/// <summary>Pickups in the level that unlock items for good, walked into by the character.</summary>
[Collection("Static state")]
public class UnlockTests
{
    /// <summary>
    /// The kinds are looked up as substrings, so one string can set several flags. The default z
    /// has to match that of WalkThrough, or the character misses the pickup.
    /// </summary>
    private static UnlockItem Pickup(InventoryWorld w, string kinds, float z = 3f)
    {
        var volume = w.W.Volume("Pickup", new Vector3(0, 1, z), new Vector3(2, 2, 1));
        var pickup = volume.SceneObject.AddComponent<UnlockItem>();
        pickup.knife = kinds.Contains("knife");
        pickup.pistol = kinds.Contains("pistol");
        pickup.grenade = kinds.Contains("grenade");
        pickup.shield = kinds.Contains("shield");
        return pickup;
    }

    private static Heard Unlocks() => new Heard().On("unlockItem", h => UnlockItem.unlockItem += h, h => UnlockItem.unlockItem -= h);

    /// <summary>The character stands on the pickup for a frame and steps off it again.</summary>
    private static void WalkThrough(InventoryWorld w, PlayerMove player, float z = 3f)
    {
        // The character is placed there directly, and frames must run for the volume to notice it.
        // Going back to the origin matters as well, since a second walk counts as a new entry only
        // after the character has left.
        player.Transform.Position = new Vector3(0, 0, z);
        w.Step(2);
        player.Transform.Position = Vector3.Zero;
        w.Step(2);
    }

    [Theory]
    [InlineData("knife", "UnlockKnife")]
    [InlineData("pistol shield", "UnlockPistol UnlockShield")]
    [InlineData("", "")]
    public void A_pickup_stores_its_unlocks_unlocks_their_cards_and_tells_them_even_when_it_carries_none(string kinds, string keys)
    {
        using var w = new InventoryWorld();
        var player = w.W.Player(Vector3.Zero);
        Pickup(w, kinds);
        var cards = new[] { "knife", "pistol", "grenade", "shield" }
            .Select((k, i) => (kind: k, card: w.Card(w.ItemNamed(k), new Vector2(100 + 200 * i, 150)))).ToArray();
        w.Start();
        // Listening begins after the start, so the count covers just the walk.
        using var heard = Unlocks();
        WalkThrough(w, player);
        Assert.Equal(1, heard["unlockItem"]);
        // All four keys are read, so a pickup that also stored an unlock it does not carry would
        // fail here.
        foreach (var key in new[] { "UnlockKnife", "UnlockPistol", "UnlockGrenade", "UnlockShield" })
            Assert.Equal(keys.Split(' ').Contains(key) ? 1 : 0, w.Store.GetInt(key, 0));
        foreach (var (kind, card) in cards)
        {
            // A locked card shows its padlock and level text, an unlocked one its green signal
            // instead.
            bool open = kinds.Split(' ').Contains(kind);
            Assert.Equal(open, card.unlocked);
            Assert.Equal(!open, card.padlock!.Enabled);
            Assert.Equal(!open, card.lvl!.Enabled);
            Assert.Equal(open, card.greenSignal!.Enabled);
        }
    }

    [Fact]
    public void A_pickup_entered_twice_stores_again_and_tells_twice_but_the_signal_pulses_once()
    {
        using var w = new InventoryWorld();
        var player = w.W.Player(Vector3.Zero);
        Pickup(w, "knife");
        var card = w.Card(w.Knife, new Vector2(200, 150));
        var badge = w.Root("Badge");
        badge.AddComponent<Canvas>();
        var signal = w.Ui("Unlocked", badge, new Vector2(1200, 200), new Vector2(40, 40)).GetComponent<Image>()!;
        // Switched off beforehand, so finding it enabled after the walk shows that the unlock
        // turned it on.
        signal.Enabled = false;
        badge.AddComponent<UnlockedSignal>().signal = signal;
        w.Start();
        using var heard = Unlocks();
        var tweens = w.W.Runtime.Tweens;

        WalkThrough(w, player);
        Assert.True(card.unlocked && signal.Enabled);
        int pulses = tweens.PlayingCount;
        Assert.Equal(2, pulses);   // the card's signal and the badge's

        // With the key gone, the 1 read back below can come only from the second visit.
        w.Store.DeleteKey("UnlockKnife");
        WalkThrough(w, player);
        Assert.Equal(2, heard["unlockItem"]);
        Assert.Equal(1, w.Store.GetInt("UnlockKnife", 0));
        // The second event must not stack another pulse on a signal that is already pulsing.
        Assert.Equal(pulses, tweens.PlayingCount);
        // Each pulse swells its image to 1.3 times its size and back, every half second.
        var scales = new List<float>();
        for (int f = 0; f < 60; f++)
        {
            w.Step();
            scales.Add(card.greenSignal!.Transform.LocalScale.X);
        }
        // The scale is read once a frame, so the peak and the low point may fall between two
        // readings; the ranges leave room for that, but hardly any above 1.3.
        Assert.InRange(scales.Max(), 1.29f, 1.3001f);
        Assert.InRange(scales.Min(), 0.9999f, 1.02f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]   // only exactly 1 unlocks
    [InlineData(0, false)]
    public void A_card_reads_its_key_when_the_scene_starts_and_only_one_unlocks_it(int stored, bool unlocked)
    {
        using var w = new InventoryWorld();
        // The key must be stored before the scene starts, as no event follows that could unlock
        // the card later.
        w.Store.SetInt("UnlockGrenade", stored);
        var card = w.Card(w.Grenade, new Vector2(200, 150), lvlNo: 3);
        var pulse = w.Ui("Pulse", null, new Vector2(600, 600), new Vector2(30, 30)).GetComponent<Image>()!;
        // This signal belongs to no card, so it pulses from the start whether or not the grenade
        // is unlocked.
        pulse.SceneObject.AddComponent<GreenSignal>().greenSignal = pulse;
        w.Start();
        w.Step();
        Assert.Equal(unlocked, card.unlocked);
        Assert.Equal(!unlocked, card.padlock!.Enabled);
        Assert.Equal(unlocked, card.greenSignal!.Enabled);
        Assert.Equal(unlocked ? "" : "Lv3", card.lvl!.Value);   // written only while locked
        Assert.Equal(!unlocked, card.lvl.Enabled);
        Assert.True(w.W.Runtime.Tweens.IsTweening(pulse));
        // Asking a pulsing signal to light again must add no tween. The count stays at 2 with the
        // card unlocked (its own signal and this one) and at 1 with it locked.
        pulse.SceneObject.GetComponent<GreenSignal>()!.GreenLight();
        Assert.Equal(unlocked ? 2 : 1, w.W.Runtime.Tweens.PlayingCount);
    }
}
