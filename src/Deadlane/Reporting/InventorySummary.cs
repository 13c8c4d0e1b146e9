/*
 * Adds one JSON object to a writer that already stands inside an open object, reading the active
 * scene, the static money counter and, when the scene has no item cards, the key-value store.
 * Write goes through a fixed list of kind names; Is turns a name into an item's flag and KeyOf
 * into a store key, so unlocks and slots are reported in the same words. With no active scene
 * nothing is written, not even the property name.
 */
using System.Text.Json;
using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;

namespace Deadlane.Reporting;

/// <summary>
/// The economy's part of the run summary, as <c>"inventory"</c>: the money, the items unlocked (the cards of the
/// scene when it has an inventory screen, else the unlocks stored for good), the extra slots bought, the slot
/// shop's next price, the special points and the filled player slots with what they hold.
/// </summary>
public static class InventorySummary
{
    public static void Write(GameRuntime runtime, Utf8JsonWriter w)
    {
        var scene = runtime.Scenes.ActiveScene;
        if (scene is null) return;
        w.WritePropertyName("inventory");
        w.WriteStartObject();
        w.WriteNumber("money", ExpManager.exp);

        w.WritePropertyName("unlocked");
        w.WriteStartArray();
        var cards = scene.FindObjectsOfType<InventoryItem>();
        if (cards.Count > 0)
        {
            // Kinds are the outer loop, so the output follows their order and not the cards'; the
            // break writes a kind once, even when two unlocked cards both hold a pistol.
            foreach (var kind in Kinds)
                foreach (var card in cards)
                    if (card.unlocked && card.item is { } item && Is(item, kind)) { w.WriteStringValue(kind); break; }
        }
        else if (runtime.Get<IKeyValueStore>() is { } store)
        {
            var keys = new GameDataKeys();
            // Only a stored 1 counts as unlocked; a missing key reads as 0.
            foreach (var kind in Kinds)
                if (store.GetInt(KeyOf(keys, kind), 0) == 1) w.WriteStringValue(kind);
        }
        w.WriteEndArray();

        int bought = 0;
        int? nextPrice = null;
        foreach (var shop in scene.FindObjectsOfType<AddSlot>())
        {
            foreach (var slot in shop.slot)
                if (slot is not null && slot.ActiveInHierarchy) bought++;
            // The first shop found gives the price, while the slots are counted over all shops;
            // with no shop the price stays null.
            nextPrice ??= shop.slotPrise;
        }
        w.WriteNumber("slotsBought", bought);
        if (nextPrice is { } price) w.WriteNumber("slotPrice", price);
        else w.WriteNull("slotPrice");

        var points = scene.FindObjectsOfType<SpecialPoints>();
        if (points.Count > 0) w.WriteNumber("specialPoints", points[0].point);
        var bag = scene.FindObjectsOfType<PlayerInventory>();
        if (bag.Count > 0) w.WriteNumber("fillSlot", bag[0].fillSlot);

        w.WritePropertyName("playerSlots");
        w.WriteStartObject();
        foreach (var slot in scene.FindObjectsOfType<PlayerInventorySlot>())
        {
            // Only the slot's first child is looked at; a slot without children, icon or item is
            // left out.
            var icon = slot.Transform.ChildCount > 0 ? slot.Transform.GetChild(0).SceneObject.GetComponent<DraggableItem>() : null;
            if (icon?.item is not { } held) continue;
            foreach (var kind in Kinds)
                if (Is(held, kind)) { w.WriteString(slot.SceneObject.Name, kind); break; }
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// A new kind needs its own arm in both Is and KeyOf, since their default arm answers for the
    /// shield.
    /// </summary>
    private static readonly string[] Kinds = { "knife", "pistol", "grenade", "shield" };

    private static bool Is(Item item, string kind) => kind switch
    {
        "knife" => item.knife,
        "pistol" => item.pistol,
        "grenade" => item.grenade,
        _ => item.shield,
    };

    private static string KeyOf(GameDataKeys keys, string kind) => kind switch
    {
        "knife" => keys.knife,
        "pistol" => keys.pistol,
        "grenade" => keys.grenade,
        _ => keys.shield,
    };
}
