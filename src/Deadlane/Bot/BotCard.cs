using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Inventory;

namespace Deadlane.Bot;

/// <summary>An item card of the inventory screen as the player sees it: its padlock, its price tag, where it sits.</summary>
public sealed class BotCard(string item, BotButton card, BotButton? price, InventoryItem look, Text? priceTag, Transform home)
{
    public string Item { get; } = item;
    public BotButton Card { get; } = card;
    public BotButton? Price { get; } = price;
    /// <summary>Unlocked: the padlock is gone.</summary>
    public bool Unlocked => look.padlock is null || !look.padlock.Enabled;
    /// <summary>In an equipment slot rather than at home.</summary>
    public bool Equipped => !ReferenceEquals(look.Transform.Parent, home);
    /// <summary>The price on the tag while it shows, else null.</summary>
    public int? PriceShown => priceTag is { Enabled: true } t && Money.TryRead(t.Value, out int p) ? p : null;
}
