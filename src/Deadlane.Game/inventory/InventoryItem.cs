using Deadlane.Engine.Audio;
using Deadlane.Engine.Channels;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Core;
using Deadlane.Game.Player;
using Deadlane.Game.World;

namespace Deadlane.Game.Inventory;

/// <summary>
/// An item card of the inventory screen. A locked card shows a padlock and the level ("Lv2") where its item is
/// found; an unlocked one (picked up for good, or bought for this scene) shows a pulsing green signal. Tapping an
/// unlocked card puts it into every free equipment slot of its kind in turn, so it ends in the last one, sets the
/// item's flag and raises its set channel for each; tapping it again, or tapping a locked card, takes the item off
/// and sends the card home. A tap on a locked card also says, on the inventory's notice line, where its item is
/// found; a tap that finds no free slot says so. Death and the level's end clear the flags but leave the cards where
/// they are. The drag-and-drop icon of the same item can be dragged exactly while this card is unlocked.
/// </summary>
public sealed class InventoryItem : Component
{
    public static event Action? setPistol;
    public static event Action? putAwayPistol;
    public static event Action? setKnife;
    public static event Action? putAwayKnife;
    public static event Action? setGr;
    public static event Action? putAwayGr;
    public static event Action? setSh;
    public static event Action? putAwaySh;
#pragma warning disable CS0067 // declared for the level's content; nothing raises or hears it
    public static event Action? showPopUp;
#pragma warning restore CS0067

    public SceneObject? parentAfterDrug;
    public GameDataKeys? dataKeys;
    public AudioSource? audioSource;
    public Text? lvl;
    public int lvlNo;
    public UI_SFX? sfx;
    public Item? item;
    public Image? image;
    public Image? padlock;
    public Image? greenSignal;
    public InventoryNotice? notice;
    public bool equip;

    private bool isUnlocked;
    private IKeyValueStore store = null!;
    private readonly List<EquipSlotTipe> slots = new();
    private List<DraggableItem>? icons;
    private string whereFound = "";

    /// <summary>The answer to a tap on a card whose item cannot go into any free slot of its kind.</summary>
    public const string NoFreeSlot = "No free slot for it: buy an extra gear slot";

    private GameDataKeys Keys => dataKeys ??= new GameDataKeys();

    /// <summary>The item may be equipped. The icons of the same item follow it.</summary>
    public bool unlocked
    {
        get => isUnlocked;
        set
        {
            if (isUnlocked == value) return;
            isUnlocked = value;
            if (icons is null) return;
            foreach (var icon in icons) icon.isBuying = value;
        }
    }

    protected override void OnCreate() => store = Runtime.Require<IKeyValueStore>();

    protected override void OnEnable()
    {
        PlayerHealth.gameOver += ResetEquip;
        LevelTransition.levelComplete += ResetEquip;
        UnlockItem.unlockItem += CheckItem;
    }

    protected override void OnDisable()
    {
        PlayerHealth.gameOver -= ResetEquip;
        LevelTransition.levelComplete -= ResetEquip;
        UnlockItem.unlockItem -= CheckItem;
    }

    protected override void OnStart()
    {
        if (image is not null && item is not null) image.Sprite = item.icon;
        parentAfterDrug = Transform.Parent?.SceneObject;
        // What a tap on the locked card says, made once here so that the tap itself allocates nothing.
        whereFound = "Locked: found in a supply case in level "
            + lvlNo.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; its price tag buys it for this level";
        CheckItem();
    }

    /// <summary>Reads the card's unlock key; exactly 1 unlocks it, anything else shows its level.</summary>
    public void CheckItem()
    {
        if (item is null) return;
        var keys = Keys;
        if (item.knife) Check(keys.knife);
        if (item.pistol) Check(keys.pistol);
        if (item.grenade) Check(keys.grenade);
        if (item.shield) Check(keys.shield);
    }

    private void Check(string key)
    {
        if (store.GetInt(key, 0) == 1) Unlock();
        else if (lvl is not null) lvl.Value = "Lv" + lvlNo.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Unlocks the card and shows it so: no padlock, no level, the green signal.</summary>
    public void Unlock()
    {
        unlocked = true;
        if (lvl is not null) lvl.Enabled = false;
        if (padlock is not null) padlock.Enabled = false;
        GreenSignal();
    }

    public void GreenSignal()
    {
        if (greenSignal is null) return;
        greenSignal.Enabled = true;
        SignalPulse.Start(greenSignal);
    }

    /// <summary>The card's tap: equips the item, or takes it off.</summary>
    public void Move()
    {
        if (item is null) return;
        if (equip || !unlocked)
        {
            bool locked = !unlocked;
            PutAway(item);
            if (locked) notice?.Show(whereFound);
        }
        else if (!Equip(item)) notice?.Show(NoFreeSlot);
    }

    private void PutAway(Item kind)
    {
        equip = false;
        if (kind.knife)
        {
            GameBools.knifeActive = false;
            Channel.Raise(putAwayKnife);
        }
        if (kind.pistol)
        {
            PlayPistolSound();
            GameBools.pistolActive = false;
            Channel.Raise(putAwayPistol);
        }
        if (kind.grenade)
        {
            GameBools.grenadeActive = false;
            Channel.Raise(putAwayGr);
        }
        if (kind.shield)
        {
            GameBools.shieldActive = false;
            Channel.Raise(putAwaySh);
        }
        if (parentAfterDrug is not null) UiPlacement.MoveInto(Transform, parentAfterDrug.Transform);
    }

    /// <summary>Places the card in every matching free slot in turn; false when there was none.</summary>
    private bool Equip(Item kind)
    {
        slots.Clear();
        SceneObject.Scene?.FindObjectsOfType(slots);
        foreach (var slot in slots)
        {
            if (kind.knife && slot.knife && slot.IsEmpty)
            {
                Place(slot);
                GameBools.knifeActive = true;
                Channel.Raise(setKnife);
            }
            if (kind.pistol && slot.pistol && slot.IsEmpty)
            {
                PlayPistolSound();
                Place(slot);
                GameBools.pistolActive = true;
                Channel.Raise(setPistol);
            }
            if (kind.grenade && slot.equip && slot.IsEmpty)
            {
                Place(slot);
                GameBools.grenadeActive = true;
                Channel.Raise(setGr);
            }
            if (kind.shield && slot.equip && slot.IsEmpty)
            {
                Place(slot);
                GameBools.shieldActive = true;
                Channel.Raise(setSh);
            }
        }
        slots.Clear();
        return equip;
    }

    private void Place(EquipSlotTipe slot)
    {
        UiPlacement.MoveInto(Transform, slot.Transform);
        equip = true;
    }

    /// <summary>Clears the four equipment flags; the cards stay where they are and no channel is raised.</summary>
    public void ResetEquip()
    {
        GameBools.pistolActive = false;
        GameBools.knifeActive = false;
        GameBools.grenadeActive = false;
        GameBools.shieldActive = false;
    }

    private void PlayPistolSound()
    {
        if (audioSource is not null && sfx is { pistolSound.Length: > 0 }) audioSource.PlayOneShot(sfx.pistolSound[0]);
    }

    /// <summary>An icon of this card's item, whose dragging follows the card's lock.</summary>
    internal void Follow(DraggableItem icon)
    {
        (icons ??= new List<DraggableItem>()).Add(icon);
        icon.isBuying = unlocked;
    }
}
