using Deadlane.Game.Inventory;

namespace Deadlane.Bot;

/// <summary>An item's icon in the inventory's bag, and the carried slot of the player that takes it.</summary>
public sealed class BotIcon(string item, BotButton icon, DraggableItem drag, BotButton slot)
{
    public string Item { get; } = item;
    public BotButton Icon { get; } = icon;
    public BotButton Slot { get; } = slot;

    /// <summary>In a cell of the bag, and movable (its card is unlocked).</summary>
    public bool InBag => drag.isBuying && drag.Transform.Parent?.SceneObject.GetComponent<MainInventorySlot>() is not null;

    /// <summary>The carried slot holds nothing, so the icon can go in.</summary>
    public bool SlotFree => Slot.Object.Transform.ChildCount == 0;
}
