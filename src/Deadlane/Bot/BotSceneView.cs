using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Inventory;
using Deadlane.Game.World;

namespace Deadlane.Bot;

/// <summary>
/// What the bot reads of one loaded scene, looked up once at the load and kept: the character, the road's obstacles and
/// mines, the enemies, the things on the centre line worth running through (supply cases, grenade points), the
/// checkpoints and the exit, and the buttons and cards of the screens. Per frame the bot only walks these lists, so
/// its decisions allocate nothing in steady state and never search the scene.
/// </summary>
public sealed class BotSceneView
{
    public const float CharacterRadius = 0.35f;

    public Scene Scene { get; }
    public string Name { get; }
    public SceneObject? Player { get; }
    public List<BotHazard> Hazards { get; } = new();
    public List<(SceneObject Object, EnemyDeathManager? Death)> Enemies { get; } = new();
    /// <summary>Supply cases and grenade points: centre-line things the character should run through.</summary>
    public List<SceneObject> Collectables { get; } = new();
    public List<float> Checkpoints { get; } = new();
    public float? Exit { get; }

    public BotButton? Start { get; }
    public BotButton? Next { get; }
    public BotButton? Respawn { get; }
    public BotButton? Restart { get; }
    public BotButton? Inventory { get; }
    public BotButton? CloseInventory { get; }
    public BotButton? BuySlot { get; }
    public BotButton? NewGame { get; }
    public BotButton? Resume { get; }
    public Canvas? InventoryScreen { get; }
    public Canvas? FailScreen { get; }
    public Canvas? CompleteScreen { get; }
    public Text? MoneyLabel { get; }
    public Text? SlotPrice { get; }
    public List<BotCard> Cards { get; } = new();
    /// <summary>The bag's icons with their carried slots, and the tabs and pop-up the focus walks to.</summary>
    public List<BotIcon> Icons { get; } = new();
    public BotButton? BagTab { get; }
    public BotButton? ItemsTabButton { get; }
    public BotButton? ClosePopUp { get; }

    public BotSceneView(Scene scene)
    {
        Scene = scene;
        Name = scene.Name;
        Player = scene.FindWithTag(GameTags.Player);

        var tagged = new List<SceneObject>();
        Tagged(scene, GameTags.Obstacle, tagged);
        foreach (var o in tagged)
            if (Footprint(o) is { } box) Hazards.Add(new BotHazard(o, box.minX, box.maxX, box.minZ, box.maxZ, false));
        foreach (var mine in scene.FindObjectsOfType<Mine>())
            if (Footprint(mine.SceneObject) is { } box) Hazards.Add(new BotHazard(mine.SceneObject, box.minX, box.maxX, box.minZ, box.maxZ, true));

        tagged.Clear();
        Tagged(scene, GameTags.Enemy, tagged);
        foreach (var o in tagged) Enemies.Add((o, o.GetComponent<EnemyDeathManager>()));

        foreach (var pickup in scene.FindObjectsOfType<UnlockItem>()) Collectables.Add(pickup.SceneObject);
        foreach (var point in scene.FindObjectsOfType<GranadePoint>()) Collectables.Add(point.SceneObject);
        foreach (var gate in scene.FindObjectsOfType<RespawnManager>()) Checkpoints.Add(gate.Transform.Position.Z);
        Checkpoints.Sort();
        foreach (var exit in scene.FindObjectsOfType<LevelTransition>())
        {
            Exit = exit.Transform.Position.Z;
            break;
        }

        Start = Button("StartButton");
        Next = Button("NextButton");
        Respawn = Button("RespawnButton");
        Restart = Button("RestartButton");
        Inventory = Button("InventoryButton");
        CloseInventory = Button("CloseInventoryButton");
        BuySlot = Button("BuySlotButton");
        NewGame = Button("NewGameButton");
        Resume = Button("ResumeButton");
        InventoryScreen = scene.FindByName("InventoryScreen", activeOnly: false)?.GetComponent<Canvas>();
        FailScreen = scene.FindByName("FailCanvas", activeOnly: false)?.GetComponent<Canvas>();
        CompleteScreen = scene.FindByName("LevelCompleteCanvas", activeOnly: false)?.GetComponent<Canvas>();
        MoneyLabel = scene.FindByName("MoneyLabel", activeOnly: false)?.GetComponent<Text>();
        SlotPrice = scene.FindByName("SlotPrice", activeOnly: false)?.GetComponent<Text>();
        foreach (string item in new[] { "Knife", "Pistol", "Grenade", "Shield" })
        {
            var card = Button(item + "Card");
            var look = card?.Object.GetComponent<InventoryItem>();
            var home = scene.FindByName(item + "CardHome", activeOnly: false);
            if (card is null || look is null || home is null) continue;
            var price = Button(item + "Price");
            var tag = price?.Object.GetComponent<ItemPrice>()?.priceText;
            Cards.Add(new BotCard(item.ToLowerInvariant(), card, price, look, tag, home.Transform));
            var icon = Button(item + "Icon");
            var drag = icon?.Object.GetComponent<DraggableItem>();
            var slot = Button(item is "Knife" or "Pistol" ? item + "Slot" : "GearSlot");
            if (icon is not null && drag is not null && slot is not null) Icons.Add(new BotIcon(item.ToLowerInvariant(), icon, drag, slot));
        }
        BagTab = Button("BagTabButton");
        ItemsTabButton = Button("ItemsTabButton");
        ClosePopUp = Button("ClosePopUpButton");
    }

    /// <summary>The money the status bar shows, or null when it shows none.</summary>
    public int? MoneyShown => MoneyLabel is not null && Money.TryRead(MoneyLabel.Value, out int m) ? m : null;

    /// <summary>Every active object with the tag, in scene order.</summary>
    private static void Tagged(Scene scene, string tag, List<SceneObject> results)
    {
        foreach (var o in scene.Objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) results.Add(o);
    }

    private BotButton? Button(string name)
    {
        var obj = Scene.FindByName(name, activeOnly: false);
        if (obj is null) return null;
        var canvases = new List<Canvas>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) canvases.Add(c);
        return new BotButton(obj, canvases.ToArray());
    }

    /// <summary>The x and z extent of an object's box collider (turned as the object is), else none.</summary>
    private static (float minX, float maxX, float minZ, float maxZ)? Footprint(SceneObject o)
    {
        if (o.GetComponent<BoxCollider>() is not { } box) return null;
        var t = o.Transform;
        var half = box.Size / 2;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var corner = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, 0, (i & 2) == 0 ? -half.Z : half.Z);
            var p = t.Position + Vector3.Transform(corner * Scale(t), t.Rotation);
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minZ = Math.Min(minZ, p.Z); maxZ = Math.Max(maxZ, p.Z);
        }
        return (minX, maxX, minZ, maxZ);
    }

    /// <summary>The object's scale down its parents (rotations ignored: props are scaled evenly).</summary>
    private static Vector3 Scale(Transform t)
    {
        var s = Vector3.One;
        for (var p = t; p is not null; p = p.Parent) s *= p.LocalScale;
        return s;
    }
}
