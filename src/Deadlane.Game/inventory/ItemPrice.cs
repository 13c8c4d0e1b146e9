using System.Globalization;
using Deadlane.Engine.Channels;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The price tag of an item card ("$" and the price). Tapping it buys the item when the money covers the price
/// and the card is still locked: the money goes down, the card shows as unlocked and the tag goes away. A bought
/// item is the player's for the rest of this scene only; a pickup is what unlocks one for good.
/// </summary>
public sealed class ItemPrice : Component
{
    /// <summary>An item was bought; the money has already been lowered.</summary>
    public static event Action? buyingItem;

    public Text? priceText;
    public int price;
    public InventoryItem? item;

    protected override void OnStart()
    {
        if (priceText is not null) priceText.Value = "$" + price.ToString(CultureInfo.InvariantCulture);
    }

    public void Purchase()
    {
        if (ExpManager.exp < price) return;
        if (item is null || item.unlocked) return;
        ExpManager.exp -= price;
        item.Unlock();
        if (priceText is not null) priceText.Enabled = false;
        Channel.Raise(buyingItem);
    }
}
