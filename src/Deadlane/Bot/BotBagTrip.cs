using Deadlane.Engine.SceneModel;

namespace Deadlane.Bot;

/// <summary>
/// One trip to the inventory's bag by the screens' focus, once a visit, after the shopping: the BAG tab, an unlocked
/// item's icon picked up from its cell, dropped into the free carried slot that takes it, then back to the ITEMS tab
/// (so the next visit finds the cards). Gear first (the grenade, the shield): a weapon dropped in may bring up the
/// special attack's pop-up, which the bot then answers with LATER. It only looks; <see cref="Pressed"/> notes a press.
/// </summary>
public sealed class BotBagTrip
{
    private static readonly string[] Preference = { "grenade", "shield", "knife", "pistol" };

    private BotIcon? chosen;
    private bool dropped;
    private bool done;

    /// <summary>A new visit: one more trip.</summary>
    public void Reset()
    {
        chosen = null;
        dropped = done = false;
    }

    /// <summary>The next press of the trip, or null when it is over (or there is nothing to carry).</summary>
    public BotButton? Next(BotSceneView v, SceneObject? carried)
    {
        if (done) return null;
        if (dropped) return Back(v);
        if (carried is not null && chosen is not null && ReferenceEquals(carried, chosen.Icon.Object))
            return chosen.Slot.IsUp ? chosen.Slot : null;
        if (chosen is null || !chosen.InBag || !chosen.SlotFree)
        {
            chosen = null;
            foreach (string item in Preference)
                foreach (var icon in v.Icons)
                    if (chosen is null && icon.Item == item && icon.InBag && icon.SlotFree) chosen = icon;
            if (chosen is null)
            {
                dropped = true;
                return Back(v);
            }
        }
        if (chosen.Icon.IsUp) return chosen.Icon;
        return v.BagTab is { IsUp: true } bag ? bag : null;
    }

    /// <summary>Notes a press the bot sent: the drop on the slot ends the carrying.</summary>
    public void Pressed(BotButton button)
    {
        if (chosen is not null && ReferenceEquals(button, chosen.Slot)) dropped = true;
    }

    private BotButton? Back(BotSceneView v)
    {
        // Still on the bag's tab: the items' tab again, for the next visit's shopping.
        if (v.Cards.Count > 0 && v.ItemsTabButton is { IsUp: true } items && !v.Cards[0].Card.IsUp) return items;
        done = true;
        return null;
    }
}
