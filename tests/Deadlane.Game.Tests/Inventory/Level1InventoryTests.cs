using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Inventory;

namespace Deadlane.Game.Tests.Inventory;

/// <summary>
/// The inventory of the shipped first level, played: the supply cases on the road, the chest at the checkpoint,
/// its cards, bag and shop, and the money the fights bring.
/// </summary>
[Collection("Static state")]
public class Level1InventoryTests
{
    // The run pins its first zombie on the spikes before the checkpoint: 4 stored at the start are 5 at the chest.
    [Theory]
    [InlineData(true, 7)]    // the knife equipped at the chest: the zombie past the checkpoint is stabbed, +2
    [InlineData(false, 6)]   // bare hands: it is pushed onto the spikes beside the lane, +1
    public void Stored_money_grows_by_the_knife_kill_or_the_spike_pin_and_the_label_says_so(bool knife, int after)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("Exp", 4);
        using var s = new LevelSession(store: store);
        s.ToInventory();
        Assert.Equal(5, store.GetInt("Exp"));
        Assert.Equal("$ 5", s.Find<Text>("MoneyLabel").Value);
        if (knife) s.Press("KnifeCard");
        Assert.Equal(knife, GameBools.knifeActive);
        // The knife counter shows the grenades, refreshed by knife rewards only.
        ThrowGrenade.grCount = 3;
        Assert.Equal("1", s.Find<Text>("KnifeCounter").Value);
        s.CloseAndRunOn();

        int rewards = 0;
        void Paid() => rewards++;
        if (knife) EnemyDetector.knifeReward += Paid; else SpikeHandler.zombiePind += Paid;
        try
        {
            Assert.True(s.StepUntil(() => rewards > 0, 20), "no reward came");
        }
        finally
        {
            if (knife) EnemyDetector.knifeReward -= Paid; else SpikeHandler.zombiePind -= Paid;
        }
        Assert.Equal(1, rewards);
        Assert.Equal(after, store.GetInt("Exp"));
        Assert.Equal(after, ExpManager.exp);
        Assert.Equal($"$ {after}", s.Find<Text>("MoneyLabel").Value);
        Assert.Equal(knife ? "3" : "1", s.Find<Text>("KnifeCounter").Value);
    }

    [Fact]
    public void The_supply_cases_unlock_their_cards_for_good_and_a_pistol_card_tap_arms_and_disarms()
    {
        using var s = new LevelSession();
        var raised = new List<string>();
        void Set() => raised.Add("setPistol");
        void Away() => raised.Add("putAwayPistol");
        InventoryItem.setPistol += Set;
        InventoryItem.putAwayPistol += Away;
        try
        {
            s.ToInventory();
            // The knife and pistol cases lie on the centre line before the checkpoint; the grenade's is in Level2.
            Assert.Equal(1, s.Store.GetInt("UnlockKnife"));
            Assert.Equal(1, s.Store.GetInt("UnlockPistol"));
            Assert.False(s.Store.HasKey("UnlockGrenade"));
            foreach (var (card, open) in new[] { ("KnifeCard", true), ("PistolCard", true), ("GrenadeCard", false), ("ShieldCard", false) })
            {
                var item = s.Find<InventoryItem>(card);
                Assert.Equal(open, item.unlocked);
                Assert.Equal(!open, item.padlock!.Enabled);
                Assert.Equal(open, item.greenSignal!.Enabled);
            }
            Assert.Equal("Lv2", s.Find<InventoryItem>("GrenadeCard").lvl!.Value);

            var crosshair = s.Find("HUD").GetComponent<CrosshairController>()!;
            var animator = s.Scene.FindWithTag("Player")!.GetComponent<Deadlane.Engine.Animation.Animator>()!;
            Assert.Equal("Dot", crosshair.aim!.Sprite!.Name);

            s.Press("PistolCard");
            Assert.Equal(new[] { "setPistol" }, raised);
            Assert.True(GameBools.pistolActive);
            Assert.Equal("Crosshair", crosshair.aim.Sprite!.Name);
            Assert.Equal("CharacterPistol", animator.Controller!.Name);
            Assert.Same(s.Find("PistolEquipSlot").Transform, s.Find("PistolCard").Transform.Parent);

            s.Press("PistolCard");
            Assert.Equal(new[] { "setPistol", "putAwayPistol" }, raised);
            Assert.False(GameBools.pistolActive);
            Assert.Equal("Dot", crosshair.aim.Sprite!.Name);
            Assert.Equal("CharacterHand", animator.Controller!.Name);
            Assert.Same(s.Find("PistolCardHome").Transform, s.Find("PistolCard").Transform.Parent);
        }
        finally
        {
            InventoryItem.setPistol -= Set;
            InventoryItem.putAwayPistol -= Away;
        }
    }

    [Fact]
    public void The_pistol_dragged_into_the_carried_slot_arms_the_character_and_dragged_back_into_the_bag_disarms()
    {
        using var s = new LevelSession();
        var raised = new List<string>();
        void Set() => raised.Add("setPistol");
        void Away() => raised.Add("putAwayPistol");
        PlayerInventorySlot.setPistol += Set;
        PlayerInventorySlot.putAwayPistol += Away;
        try
        {
            s.ToInventory();
            s.Press("BagTabButton");
            var pistolModel = s.Scene.FindWithTag("Player")!.GetComponent<PlayerEquipment>()!.pistolObj!;
            var slotPicture = s.Find<Image>("PistolSlot");
            var bag = s.Find<PlayerInventory>("InventoryScreen");
            Assert.False(pistolModel.ActiveSelf);

            s.Drag("PistolIcon", "PistolSlot");
            Assert.Equal(new[] { "setPistol" }, raised);
            Assert.True(pistolModel.ActiveSelf);
            Assert.Equal("SlotPistol", slotPicture.Sprite!.Name);
            Assert.Equal(1, bag.fillSlot);
            Assert.Same(s.Find("PistolSlot").Transform, s.Find("PistolIcon").Transform.Parent);

            s.Drag("PistolIcon", "BagCell5");
            Assert.Equal(new[] { "setPistol", "putAwayPistol" }, raised);
            Assert.False(pistolModel.ActiveSelf);
            Assert.Equal("SlotEmpty", slotPicture.Sprite!.Name);
            Assert.Equal(0, bag.fillSlot);
            Assert.Same(s.Find("BagCell5").Transform, s.Find("PistolIcon").Transform.Parent);
        }
        finally
        {
            PlayerInventorySlot.setPistol -= Set;
            PlayerInventorySlot.putAwayPistol -= Away;
        }
    }

    [Theory]
    [InlineData("GrenadePrice", 4, 0)]     // exactly the grenade's price
    [InlineData("BuySlotButton", 1, 0)]    // exactly the first extra slot's price
    [InlineData("GrenadePrice", 3, 3)]     // too little: nothing changes
    public void A_purchase_lowers_the_stored_money_that_the_next_start_reads_and_too_little_buys_nothing(string button, int money, int left)
    {
        // One less stored: the spike pin on the way to the chest pays the last one.
        var store = new InMemoryKeyValueStore();
        store.SetInt("Exp", money - 1);
        bool bought = left < money;
        using (var s = new LevelSession(store: store))
        {
            s.ToInventory();
            Assert.Equal(money, ExpManager.exp);
            var grenade = s.Find<InventoryItem>("GrenadeCard");
            s.Press(button);
            s.Step(3);
            Assert.Equal(left, ExpManager.exp);
            Assert.Equal(left, store.GetInt("Exp"));
            Assert.Equal($"$ {left}", s.Find<Text>("MoneyLabel").Value);
            if (button == "GrenadePrice")
            {
                Assert.Equal(bought, grenade.unlocked);
                // Bought, the card shows as unlocked: no padlock, no level, the green signal.
                Assert.Equal(!bought, grenade.padlock!.Enabled);
                Assert.Equal(!bought, grenade.lvl!.Enabled);
                Assert.Equal(bought, grenade.greenSignal!.Enabled);
            }
            else
            {
                Assert.Equal(bought, s.TryFind("GearEquipSlot2") is not null);
            }
        }

        // A new start of the program on the same saved data: the money is what the purchase left, and a bought
        // item is locked again (it was the level's, not for good).
        ExpManager.exp = 99;
        using var again = new LevelSession(store: store);
        again.Step(2);
        Assert.Equal(left, ExpManager.exp);
        Assert.False(again.Find<InventoryItem>("GrenadeCard").unlocked);
    }

    [Theory]
    [InlineData("Level1", "KnifeCard PistolCard")]
    [InlineData("Level2", "GrenadeCard")]
    [InlineData("Level3", "ShieldCard")]
    public void Each_levels_chest_opens_with_its_camera_on_the_cards_of_its_supply_cases_unlocked_and_the_run_goes_on_after_start(string level, string unlocked)
    {
        using var s = new LevelSession(level);
        s.ToInventory();
        foreach (var card in new[] { "KnifeCard", "PistolCard", "GrenadeCard", "ShieldCard" })
            Assert.Equal(unlocked.Split(' ').Contains(card), s.Find<InventoryItem>(card).unlocked);
        var chest = s.Scene.FindObjectsOfType<InventoryCam>()[0];
        var player = s.Scene.FindWithTag("Player")!;
        Assert.True(System.Numerics.Vector3.Distance(chest.Transform.Position, player.Transform.Position) < InventoryCam.NearDistance);
        Assert.True(chest.cam!.ActiveSelf);

        float z = player.Transform.Position.Z;
        s.CloseAndRunOn();
        Assert.False(chest.cam.ActiveSelf);
        Assert.False(s.Find<Canvas>("InventoryScreen").Enabled);
        s.Seconds(2);
        Assert.True(player.Transform.Position.Z > z + 3f, "the run did not go on");
    }
}
