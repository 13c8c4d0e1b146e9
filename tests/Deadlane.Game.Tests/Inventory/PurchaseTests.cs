/*
 * Tests what a price tag's Purchase does to the money, the card and the store. One test taps the
 * tag in an InventoryWorld, then tops up the money and calls Purchase again; the other buys in a
 * hand-built shop on a database file, loads a second shop scene on the same host, and reopens the
 * file to see what was kept. Money is static and stored, while the unlocked state belongs to the
 * card built for its scene.
 */
using System.Numerics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Inventory;
using Deadlane.Game.Tests.Combat;
using Deadlane.Game.Tests.Play;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Inventory;

/// <summary>Buying items with their price tags and extra slots with the slot shop, tapped through the real UI.</summary>
[Collection("Static state")]
public class PurchaseTests
{
    /// <summary>
    /// Counts two static events. Each subscription is paired with its removal, because a handler
    /// left on a static event would outlive the test; the caller therefore holds the result in a
    /// using.
    /// </summary>
    private static Heard Bought() => new Heard()
        .On("buyingItem", h => ItemPrice.buyingItem += h, h => ItemPrice.buyingItem -= h)
        .On("slotPurchase", h => AddSlot.slotPurchase += h, h => AddSlot.slotPurchase -= h);

    [Theory]
    [InlineData(3, 3, true)]    // exactly the price
    [InlineData(5, 3, true)]
    [InlineData(2, 3, false)]   // too little: nothing happens (this card has no notice line to say so)
    public void A_price_tag_buys_the_item_when_the_money_covers_it_and_the_card_shows_as_unlocked(int money, int price, bool buys)
    {
        using var w = new InventoryWorld();
        // Has to follow the constructor, which resets the static total, and precede Start, since
        // the test does not step the world between Start and the tap.
        w.Store.SetInt("Exp", money);
        var label = w.Money();
        var card = w.Card(w.Pistol, new Vector2(200, 200), lvlNo: 2, price: price);
        var tag = InventoryWorld.PriceOf(card);
        w.Start();
        Assert.Equal($"${price}", tag.priceText!.Value);
        Assert.Equal("Lv2", card.lvl!.Value);
        using var heard = Bought();

        w.Tap(tag.SceneObject);
        int left = buys ? money - price : money;
        Assert.Equal(left, ExpManager.exp);
        Assert.Equal(buys, card.unlocked);
        Assert.Equal(buys ? 1 : 0, heard["buyingItem"]);
        Assert.Equal(left, w.Store.GetInt("Exp", -1));
        Assert.Equal($"$ {left}", label.moneyText!.Value);
        // Bought, the card looks unlocked: no padlock, no level, the green signal pulsing; the tag is gone, its text kept.
        Assert.Equal(!buys, card.padlock!.Enabled);
        Assert.Equal(!buys, card.lvl.Enabled);
        Assert.Equal(buys, card.greenSignal!.Enabled);
        Assert.Equal(buys, w.W.Runtime.Tweens.IsTweening(card.greenSignal));
        Assert.Equal(!buys, tag.priceText.Enabled);
        Assert.Equal($"${price}", tag.priceText.Value);
        Assert.DoesNotContain("No money!", w.Log);

        // With the price in hand again: a bought card costs nothing more, a locked one is bought now.
        ExpManager.exp += price;
        heard.Clear();
        // Called directly, so it reaches Purchase even where the tag's text is disabled. With 5
        // and a price of 3, the total goes to 2, back to 5, and stays there; with 2 it is raised
        // to 5 and this purchase brings it down to 2.
        tag.Purchase();
        Assert.Equal(buys ? left + price : left, ExpManager.exp);
        Assert.Equal(buys ? 0 : 1, heard["buyingItem"]);
        Assert.True(card.unlocked);
    }

    [Fact]
    public void The_lowered_money_is_what_the_store_holds_when_it_is_opened_again_and_a_bought_item_is_locked_in_the_next_scene()
    {
        string folder = Directory.CreateTempSubdirectory("deadlane-purchase-").FullName;
        string file = Path.Combine(folder, "progress.db");
        try
        {
            InventoryWorld.ResetInventoryState();
            using (var store = SqliteKeyValueStore.Open(file)) store.SetInt("Exp", 4);
            using (var store = SqliteKeyValueStore.Open(file))
            {
                var scene = new Scene("Shop", 1);
                using var host = GameHost.Create(new HostSettings { AssetsFolder = Headless.HeadlessRun.AssetsFolder, Store = store });
                var (card, tag) = ShopIn(host, scene);
                Assert.True(host.Runtime.Scenes.LoadNow(scene));
                host.Runtime.Step(GameHost.HeadlessFrame);
                tag.Purchase();
                Assert.True(card.unlocked);
                Assert.Equal(1, ExpManager.exp);

                // The next scene: the card is locked again, the money stays spent.
                var next = new Scene("Shop", 1);
                var (again, _) = ShopIn(host, next);
                Assert.True(host.Runtime.Scenes.LoadNow(next));
                host.Runtime.Step(GameHost.HeadlessFrame);
                Assert.False(again.unlocked);
                Assert.True(again.padlock!.Enabled);
                Assert.Equal(1, ExpManager.exp);
                // Replaces the shop while the store is still open, so anything the scene change
                // writes is in the file before the reader below looks.
                host.Runtime.Scenes.LoadBuilt(new Scene("Empty"));
                host.Runtime.Step(GameHost.HeadlessFrame);
            }
            using (var reader = SqliteKeyValueStore.Open(file)) Assert.Equal(1, reader.GetInt("Exp", -1));
        }
        finally
        {
            InventoryWorld.ResetInventoryState();
            PlayWorld.ResetSharedState();
            // The using blocks have disposed the stores by now, even after a failed assertion;
            // Windows refuses to delete a file that is still open.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Builds a bare shop: a counter, a card with only a padlock, and a tag priced 3, which takes a
    /// total of 4 down to 1. The item comes from the host's content, so the host must exist first;
    /// the caller loads the scene afterwards.
    /// </summary>
    private static (InventoryItem card, ItemPrice tag) ShopIn(GameHost host, Scene scene)
    {
        var root = new SceneObject("Shop");
        root.AddComponent<Canvas>();
        root.AddComponent<ExpManager>();
        var cardObj = new SceneObject("Card");
        cardObj.Transform.SetParent(root.Transform, keepWorld: false);
        var card = cardObj.AddComponent<InventoryItem>();
        card.item = host.Content.Data.Get<Deadlane.Game.Core.Item>("ShieldItem");
        var padlock = new SceneObject("Padlock");
        padlock.Transform.SetParent(cardObj.Transform, keepWorld: false);
        card.padlock = padlock.AddComponent<Image>();
        var tagObj = new SceneObject("Tag");
        tagObj.Transform.SetParent(root.Transform, keepWorld: false);
        var tag = tagObj.AddComponent<ItemPrice>();
        tag.priceText = tagObj.AddComponent<Text>();
        tag.price = 3;
        tag.item = card;
        scene.Add(root);
        return (card, tag);
    }
}
