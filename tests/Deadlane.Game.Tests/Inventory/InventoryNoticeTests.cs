using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Inventory;
using Deadlane.Game.Tests.Combat;

namespace Deadlane.Game.Tests.Inventory;

/// <summary>
/// Every tap in the shipped inventory screen is answered on its notice line, at the first level's chest: a locked
/// card says where its item is found, a price the money cannot cover says so, a bought item says it is bought.
/// </summary>
[Collection("Static state")]
public class InventoryNoticeTests
{
    // At the chest the knife and the pistol are unlocked by the cases on the road; the grenade (level 2) and the
    // shield (level 3) are locked. Prices: knife 3, pistol 5, grenade 4, shield 6, the first gear slot 1.
    [Theory]
    [InlineData("GrenadeCard", 0, "Locked: found in a supply case in level 2; its price tag buys it for this level")]
    [InlineData("ShieldCard", 9, "Locked: found in a supply case in level 3; its price tag buys it for this level")]
    [InlineData("GrenadePrice", 3, "Not enough money")]
    [InlineData("ShieldPrice", 0, "Not enough money")]
    [InlineData("BuySlotButton", 0, "Not enough money")]
    [InlineData("GrenadePrice", 4, "Bought: yours until this level ends")]
    [InlineData("BuySlotButton", 1, "Gear slot bought")]
    [InlineData("GrenadePrice GrenadePrice", 4, "Already bought for this level")]   // said even with no money left
    [InlineData("KnifePrice", 0, "Already yours: found in a supply case")]
    [InlineData("ShieldPrice GrenadePrice GrenadeCard ShieldCard", 10, "No free slot for it: buy an extra gear slot")]
    public void A_tap_in_the_inventory_is_answered_on_the_notice_line(string taps, int money, string says)
    {
        using var s = new LevelSession();
        s.ToInventory();
        ExpManager.exp = money;
        var notice = s.Find<InventoryNotice>("InventoryNotice");
        var text = s.Find<Text>("InventoryNoticeText");
        var plate = s.Find<Image>("InventoryNotice");
        Assert.Null(notice.Message);
        Assert.False(text.Enabled);
        Assert.False(plate.Enabled);

        foreach (var tap in taps.Split(' ')) s.Press(tap);
        s.Step(2);   // a slot purchase is a run over frames
        Assert.Equal(says, notice.Message);
        Assert.Equal(says, text.Value);
        Assert.True(text.Enabled);
        Assert.True(plate.Enabled);
        // The line is drawn inside the inventory's own screen, under no canvas of its own.
        Assert.Null(text.SceneObject.GetComponent<Canvas>());
        Assert.Null(plate.SceneObject.GetComponent<Canvas>());
    }

    [Fact]
    public void A_tap_the_money_cannot_cover_changes_nothing_but_the_notice()
    {
        using var s = new LevelSession();
        s.ToInventory();
        ExpManager.exp = 3;
        var grenade = s.Find<InventoryItem>("GrenadeCard");
        using var heard = new Heard()
            .On("buyingItem", h => ItemPrice.buyingItem += h, h => ItemPrice.buyingItem -= h)
            .On("slotPurchase", h => AddSlot.slotPurchase += h, h => AddSlot.slotPurchase -= h);
        s.Press("GrenadePrice");
        ExpManager.exp = 0;
        s.Press("BuySlotButton");
        s.Step(2);
        Assert.Equal(0, ExpManager.exp);
        Assert.False(grenade.unlocked);
        Assert.True(grenade.padlock!.Enabled);
        Assert.Empty(heard.Order);
        Assert.Null(s.TryFind("GearEquipSlot2"));
        Assert.Equal("$1", s.Find<Text>("SlotPrice").Value);
        Assert.Equal(ItemPrice.NotEnoughMoney, s.Find<InventoryNotice>("InventoryNotice").Message);
    }

    [Fact]
    public void The_notice_goes_after_two_seconds_of_real_time_also_while_the_game_stands_and_a_new_tap_starts_them_again()
    {
        using var s = new LevelSession();
        s.ToInventory();
        ExpManager.exp = 0;
        var notice = s.Find<InventoryNotice>("InventoryNotice");
        var text = s.Find<Text>("InventoryNoticeText");
        s.Host.Runtime.Time.TimeScale = 0f;
        s.Press("GrenadeCard");
        s.Seconds(1.5);
        s.Press("ShieldPrice");   // replaces the line and starts its two seconds again
        s.Seconds(1.5);
        Assert.Equal(ItemPrice.NotEnoughMoney, notice.Message);
        Assert.True(text.Enabled);
        s.Seconds(0.6);
        Assert.Null(notice.Message);
        Assert.False(text.Enabled);
        Assert.False(s.Find("InventoryNotice").GetComponent<Image>()!.Enabled);
        s.Host.Runtime.Time.TimeScale = 1f;
    }

    // Loading a level runs the hooks before its first frame; no frame has been stepped when these labels are read.
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void The_slot_price_reads_a_dollar_and_the_price_before_the_first_frame(string level)
    {
        using var s = new LevelSession(level);
        var shop = s.Find<AddSlot>("SlotShop");
        Assert.Equal(1, shop.slotPrise);
        Assert.Equal("$1", s.Find<Text>("SlotPrice").Value);
    }

    [Theory]
    [InlineData("Level2", 0)]
    [InlineData("Level2", 4)]
    [InlineData("Level3", 2)]
    public void The_grenade_count_carried_into_a_level_shows_before_its_first_frame(string level, int grenades)
    {
        using var s = new LevelSession();
        ThrowGrenade.grCount = grenades;   // what the run before left
        Assert.True(s.Host.Runtime.Scenes.LoadNow(level), s.Host.Runtime.Scenes.LastError);
        Assert.Equal(grenades.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Find<Text>("GrenadeCount").Value);
    }
}
