/*
 * Checks how AddSlot sells inventory slots, from the tap on its button to the money, price label,
 * event and button it leaves behind. Build stores the money, wires the shop and starts the scene,
 * and each test then taps the button or calls ByeSlot directly and steps frames until the run is
 * over. State turns the slots back into the "+" and "-" notation that Build reads, so a before and
 * an after can be compared as strings. ExpManager.exp and the slotPurchase event are static, which
 * is why the class sits in the "Static state" collection.
 */
using System.Numerics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Inventory;
using Deadlane.Game.Tests.Combat;

namespace Deadlane.Game.Tests.Inventory;

/// <summary>The shop of extra slots: a run per press of the buy button, one slot looked at per frame.</summary>
[Collection("Static state")]
public class SlotShopTests
{
    private sealed class Shop
    {
        public required AddSlot Seller;
        public required SceneObject[] Slots;
        public required SceneObject Button;
        public required ExpManager Money;
    }

    /// <summary>Slots written as "+" (already active) or "-" (for sale), in purchase order.</summary>
    private static Shop Build(InventoryWorld w, string slots, int money)
    {
        // The money goes into the store before the scene starts, because the tests later expect
        // ExpManager.exp to begin from this stored amount.
        w.Store.SetInt("Exp", money);
        var counter = w.Money();
        var seller = w.Root("SlotShop").AddComponent<AddSlot>();
        var objects = slots.Select((s, i) => w.PlayerSlot($"Extra{i}", new Vector2(100 + 120 * i, 500), equip: true, active: s == '+').SceneObject).ToArray();
        var button = w.Ui("BuySlot", null, new Vector2(800, 500), new Vector2(200, 70));
        // The button calls the seller by method name, so a tap takes the same path as a direct
        // call to ByeSlot.
        button.AddComponent<Button>().OnClick.Add(new UiCall(seller, nameof(AddSlot.ByeSlot)));
        seller.slot = objects;
        seller.button = button;
        seller.slotPrisetext = w.Label("SlotPrice", button, new Vector2(100, 35));
        // Starting comes last, so the seller already has its slots, button and label when the
        // scene starts.
        w.Start();
        return new Shop { Seller = seller, Slots = objects, Button = button, Money = counter };
    }

    private static string State(Shop shop) => new(shop.Slots.Select(s => s.ActiveSelf ? '+' : '-').ToArray());

    [Theory]
    [InlineData("---", 0, "+--")]
    [InlineData("+--", 1, "++-")]
    [InlineData("++-", 2, "+++")]   // the slot in front of it each cost a frame
    [InlineData("-+-", 0, "++-")]
    public void A_press_buys_the_first_slot_for_sale_one_frame_later_for_each_sold_one_in_front(string slots, int framesToBuy, string after)
    {
        using var w = new InventoryWorld();
        var shop = Build(w, slots, money: 1);
        // The event is static, so Heard is given the unsubscribing call along with the subscribing
        // one.
        using var heard = new Heard().On("slotPurchase", h => AddSlot.slotPurchase += h, h => AddSlot.slotPurchase -= h);
        Assert.Equal("$1", shop.Seller.slotPrisetext!.Value);   // "$" and the price, as after a purchase

        w.Tap(shop.Button);   // the press and the run's first look happen in this frame
        if (framesToBuy > 0)
        {
            // For "++-" the tap looks at slot 0, this step at slot 1, and the step after the check
            // reaches slot 2 and buys it.
            w.Step(framesToBuy - 1);
            Assert.Equal(slots, State(shop));
            w.Step();
        }
        Assert.Equal(after, State(shop));
        Assert.Equal(1, heard["slotPurchase"]);
        Assert.Equal(0, ExpManager.exp);
        Assert.Equal("$2", shop.Seller.slotPrisetext.Value);
        // The label and the store follow a slot purchase as they follow an item purchase.
        Assert.Equal("$ 0", shop.Money.moneyText!.Value);
        Assert.Equal(0, w.Store.GetInt("Exp", -1));
        Assert.Equal(after.Contains('-'), shop.Button.ActiveSelf);
        // Three more frames show that the run stopped at its purchase: with "+--" a run that went
        // on would reach the third slot.
        w.Step(3);
        Assert.Equal(1, heard["slotPurchase"]);
        Assert.Equal(after, State(shop));
    }

    [Fact]
    public void Prices_double_from_one_and_the_last_slot_takes_the_button_away()
    {
        using var w = new InventoryWorld();
        // Seven is exactly 1 + 2 + 4, so the money ends at 0 only if the three prices double.
        var shop = Build(w, "---", money: 7);
        var labels = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            w.Tap(shop.Button);
            // The third run needs two frames after its tap to pass the two sold slots, so three
            // are enough for each purchase.
            w.Step(3);
            labels.Add(shop.Seller.slotPrisetext!.Value);
        }
        Assert.Equal("+++", State(shop));
        Assert.Equal(new[] { "$2", "$4", "$8" }, labels);
        Assert.Equal(0, ExpManager.exp);
        Assert.False(shop.Button.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void Too_little_money_buys_nothing_and_writes_No_money_to_the_log(int money, int price)
    {
        using var w = new InventoryWorld();
        var shop = Build(w, "--", money);
        // Overrides the starting price after the scene has started; in the second row the money is
        // then just one short.
        shop.Seller.slotPrise = price;
        w.Tap(shop.Button);
        w.Step(3);
        Assert.Equal("--", State(shop));
        Assert.Equal(money, ExpManager.exp);
        // Exactly one entry is allowed, so a refused run must end and not try again in the
        // following frames.
        Assert.Single(w.Log, "No money!");
        Assert.True(shop.Button.ActiveSelf);
    }

    [Theory]
    [InlineData("++")]
    [InlineData("")]
    public void A_run_with_nothing_left_to_buy_ends_at_once_and_costs_nothing(string slots)
    {
        using var w = new InventoryWorld();
        var shop = Build(w, slots, money: 5);
        using var heard = new Heard().On("slotPurchase", h => AddSlot.slotPurchase += h, h => AddSlot.slotPurchase -= h);
        // Counted before the call, so the later comparison shows that the run left no routine
        // behind.
        int routines = w.W.Runtime.Routines.Count;
        shop.Seller.ByeSlot();
        w.Step(2);
        Assert.Equal(routines, w.W.Runtime.Routines.Count);
        Assert.Equal(5, ExpManager.exp);
        Assert.Empty(heard.Order);
        Assert.DoesNotContain("No money!", w.Log);
        // The button has to be off although this run bought nothing.
        Assert.False(shop.Button.ActiveSelf);
    }

    [Fact]
    public void A_second_press_during_the_run_that_buys_the_last_slot_buys_nothing_and_ends()
    {
        using var w = new InventoryWorld();
        var shop = Build(w, "+-", money: 5);
        // Both runs look at the sold slot 0 in the same frame and wait. In the next frame one buys
        // slot 1 for $1, and the other finds nothing for sale. The money would also cover a second
        // purchase at $2, so a wrong charge would show up in the 4 expected below.
        shop.Seller.ByeSlot();
        shop.Seller.ByeSlot();
        w.Step(4);
        Assert.Equal("++", State(shop));
        Assert.Equal(4, ExpManager.exp);
        Assert.Equal("$2", shop.Seller.slotPrisetext!.Value);
        Assert.Equal(0, w.W.Runtime.Routines.Count);
    }
}
