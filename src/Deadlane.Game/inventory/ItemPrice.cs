using System.Globalization;
using Deadlane.Engine.Channels;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The price tag of an item card ("$" and the price). Tapping it buys the item when the money covers the price
/// and the card is still locked: the money goes down, the card shows as unlocked and the tag goes away. A bought
/// item is the player's for the rest of this scene only; a pickup is what unlocks one for good. Every tap is
/// answered on the inventory's notice line: bought, not enough money, or already the player's.
/// </summary>
public sealed class ItemPrice : Component
{
    /// <summary>An item was bought; the money has already been lowered.</summary>
    public static event Action? buyingItem;

    public Text? priceText;
    public int price;
    public InventoryItem? item;
    public InventoryNotice? notice;

    public const string Bought = "Bought: yours until this level ends";
    public const string NotEnoughMoney = "Not enough money";
    public const string AlreadyBought = "Already bought for this level";
    public const string AlreadyYours = "Already yours: found in a supply case";

    private bool bought;

    protected override void OnStart()
    {
        if (priceText is not null) priceText.Value = "$" + price.ToString(CultureInfo.InvariantCulture);
    }

    public void Purchase()
    {
        // An item that is already the player's says so even when the money would not cover it again.
        if (item is { unlocked: true })
        {
            notice?.Show(bought ? AlreadyBought : AlreadyYours);
            return;
        }
        if (ExpManager.exp < price)
        {
            notice?.Show(NotEnoughMoney);
            return;
        }
        if (item is null) return;
        ExpManager.exp -= price;
        item.Unlock();
        bought = true;
        if (priceText is not null) priceText.Enabled = false;
        Channel.Raise(buyingItem);
        notice?.Show(Bought);
    }
}
