using System.Numerics;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;
using Deadlane.Game.Tests.Play;

namespace Deadlane.Game.Tests.Inventory;

/// <summary>
/// A <see cref="PlayWorld"/> with an inventory screen built in code, as a level builds it: one canvas ("Inventory")
/// of 1280 x 720 units on a screen of the same size, item cards with their home places and price tags, equipment
/// slots, bag cells, player slots and drag icons, laid out at given points so the real UI can tap and drag them.
/// The shared state of the inventory (money, special points, grenades) is reset when it is made and disposed; the
/// debug log is collected, and an error in it fails the test.
/// </summary>
public sealed class InventoryWorld : IDisposable
{
    private readonly Action<LogLevel, string> sink;
    private readonly List<string> errors = new();
    private readonly List<SceneObject> roots = new();
    private bool started;

    public InventoryWorld()
    {
        ResetInventoryState();
        sink = (level, message) =>
        {
            if (level == LogLevel.Error) errors.Add(message);
            else Log.Add(message);
        };
        DebugLog.AddSink(sink);
        W = new PlayWorld();
        Screen = Root("Inventory");
        Screen.AddComponent<Canvas>().SortOrder = 15;
    }

    public PlayWorld W { get; }
    public SceneObject Screen { get; }
    public List<string> Log { get; } = new();
    public IKeyValueStore Store => W.Host.Store;
    public UiSystem Pointer => W.Host.Ui;

    public Item Pistol => W.Host.Content.Data.Get<Item>("PistolItem");
    public Item Knife => W.Host.Content.Data.Get<Item>("KnifeItem");
    public Item Grenade => W.Host.Content.Data.Get<Item>("GrenadeItem");
    public Item Shield => W.Host.Content.Data.Get<Item>("ShieldItem");
    public UI_SFX Sfx => W.Host.Content.Data.Get<UI_SFX>("UI_SFX");

    public Item ItemNamed(string kind) => kind switch
    {
        "pistol" => Pistol,
        "knife" => Knife,
        "grenade" => Grenade,
        "shield" => Shield,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>A root object that joins the scene when the world starts.</summary>
    public SceneObject Root(string name)
    {
        var obj = new SceneObject(name) { Layer = 5 };
        roots.Add(obj);
        return obj;
    }

    /// <summary>A UI object under <paramref name="parent"/> (the screen when null), its centre at <paramref name="at"/> in the parent's rectangle measured from its top-left corner.</summary>
    public SceneObject Ui(string name, SceneObject? parent, Vector2 at, Vector2 size, bool image = true)
    {
        var obj = new SceneObject(name) { Layer = 5 };
        obj.Transform.SetParent((parent ?? Screen).Transform, keepWorld: false);
        var rect = obj.AddComponent<UiRect>();
        rect.SetAnchors(Vector2.Zero);
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        if (image) obj.AddComponent<Image>();
        return obj;
    }

    public Text Label(string name, SceneObject parent, Vector2 at, string value = "")
    {
        var text = Ui(name, parent, at, new Vector2(100, 30), image: false).AddComponent<Text>();
        text.Value = value;
        return text;
    }

    /// <summary>An item card in its home place, with its padlock, level label, green signal, pistol sound and price tag.</summary>
    public InventoryItem Card(Item item, Vector2 at, int lvlNo = 2, int price = 3, SceneObject? parent = null)
    {
        var home = Ui(item.Name + "Home", parent, at, new Vector2(180, 200), image: false);
        var obj = Ui(item.Name + "Card", home, new Vector2(90, 100), new Vector2(180, 200));
        obj.AddComponent<AudioSource>();
        var card = obj.AddComponent<InventoryItem>();
        card.item = item;
        card.image = Ui("Icon", obj, new Vector2(90, 80), new Vector2(100, 100)).GetComponent<Image>();
        card.image!.RaycastTarget = false;
        card.padlock = Ui("Padlock", obj, new Vector2(30, 30), new Vector2(40, 46)).GetComponent<Image>();
        card.padlock!.RaycastTarget = false;
        card.greenSignal = Ui("Signal", obj, new Vector2(160, 20), new Vector2(24, 24)).GetComponent<Image>();
        card.greenSignal!.Enabled = false;
        card.lvl = Label("Lv", obj, new Vector2(100, 30));
        card.lvlNo = lvlNo;
        card.audioSource = obj.GetComponent<AudioSource>();
        card.sfx = Sfx;
        card.dataKeys = W.Host.Content.Data.Get<GameDataKeys>("GameDataKeys");
        obj.AddComponent<Button>().OnClick.Add(new UiCall(card, nameof(InventoryItem.Move)));
        var tag = Ui("PriceTag", obj, new Vector2(90, 180), new Vector2(120, 40), image: false);
        var priceText = tag.AddComponent<Text>();
        priceText.RaycastTarget = true;
        var itemPrice = tag.AddComponent<ItemPrice>();
        itemPrice.priceText = priceText;
        itemPrice.price = price;
        itemPrice.item = card;
        tag.AddComponent<Button>().OnClick.Add(new UiCall(itemPrice, nameof(ItemPrice.Purchase)));
        return card;
    }

    public static ItemPrice PriceOf(InventoryItem card) => card.SceneObject.GetComponentInChildren<ItemPrice>()!;

    public EquipSlotTipe EquipSlot(string name, Vector2 at, bool knife = false, bool pistol = false, bool equip = false)
    {
        var slot = Ui(name, null, at, new Vector2(180, 200)).AddComponent<EquipSlotTipe>();
        (slot.knife, slot.pistol, slot.equip) = (knife, pistol, equip);
        return slot;
    }

    public MainInventorySlot Cell(string name, Vector2 at, bool pistolSlot = false, bool knifeSlot = false, bool equip = false)
    {
        var cell = Ui(name, null, at, new Vector2(110, 110)).AddComponent<MainInventorySlot>();
        (cell.pistolSlot, cell.knifeSlot, cell.equip) = (pistolSlot, knifeSlot, equip);
        return cell;
    }

    public PlayerInventorySlot PlayerSlot(string name, Vector2 at, bool pistolSlot = false, bool knifeSlot = false, bool equip = false, bool active = true)
    {
        var obj = Ui(name, null, at, new Vector2(110, 110));
        var slot = obj.AddComponent<PlayerInventorySlot>();
        (slot.pistolSlot, slot.knifeSlot, slot.equip) = (pistolSlot, knifeSlot, equip);
        if (!active) obj.SetActive(false);
        return slot;
    }

    /// <summary>A drag icon resting in <paramref name="place"/> (a bag cell or a player slot).</summary>
    public DraggableItem Icon(Item item, Component place, bool isBuying = true)
    {
        var obj = Ui(item.Name + "Icon", place.SceneObject, new Vector2(55, 55), new Vector2(90, 90));
        var icon = obj.AddComponent<DraggableItem>();
        icon.item = item;
        icon.image = obj.GetComponent<Image>();
        icon.isBuying = isBuying;
        return icon;
    }

    /// <summary>The money counter with its label, as the HUD carries it.</summary>
    public ExpManager Money()
    {
        var obj = Root("Hud");
        obj.AddComponent<Canvas>();
        var money = obj.AddComponent<ExpManager>();
        money.moneyText = Label("Money", obj, new Vector2(100, 20));
        money.dataKeys = W.Host.Content.Data.Get<GameDataKeys>("GameDataKeys");
        return money;
    }

    public void Start()
    {
        foreach (var root in roots) W.Scene.Add(root);
        started = true;
        W.Start();
    }

    public void Step(int frames = 1) => W.Step(frames);
    public void Seconds(double seconds) => W.Seconds(seconds);

    /// <summary>Taps the object as a finger would, through the UI's hit test.</summary>
    public void Tap(SceneObject target)
    {
        Assert.True(Pointer.Click(target), $"'{target.Name}' cannot be tapped");
        Step();
    }

    /// <summary>Drags from one object to another through the UI, in four moves; the gesture is over on return.</summary>
    public void Drag(SceneObject from, SceneObject to)
    {
        Assert.True(Pointer.Drag(from, to, frames: 4), $"cannot drag '{from.Name}' to '{to.Name}'");
        Step(6);
        Assert.False(Pointer.IsPlayingGesture);
    }

    public static void ResetInventoryState()
    {
        ExpManager.exp = 0;
        SpecialPoints.pointsAvailable = false;
        ThrowGrenade.grCount = 1;
        PlayerEquipment.armed = false;
    }

    public void Dispose()
    {
        DebugLog.RemoveSink(sink);
        if (!started) foreach (var root in roots) W.Scene.Add(root);
        W.Dispose();
        ResetInventoryState();
        Assert.True(errors.Count == 0, "errors logged during the run:\n" + string.Join("\n", errors));
    }
}
