using Deadlane.Engine.Assets;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The picture of a player slot: empty, or with the pistol or the knife in it. It follows the pistol slots when
/// <see cref="pistol"/> is set and the knife slots when <see cref="knife"/> is set (with both, the knife wins).
/// </summary>
public sealed class SlotStatuse : Component
{
    public Sprite? pistolIco;
    public Sprite? knifeIco;
    public Sprite? empty;
    public Image? slot;
    public bool pistol;
    public bool knife;

    protected override void OnEnable()
    {
        if (pistol)
        {
            PlayerInventorySlot.setPistol += FillSlot;
            PlayerInventorySlot.putAwayPistol += EmptySlot;
        }
        if (knife)
        {
            PlayerInventorySlot.setKnife += FillSlot;
            PlayerInventorySlot.putAwayKnife += EmptySlot;
        }
    }

    protected override void OnDisable()
    {
        if (pistol)
        {
            PlayerInventorySlot.setPistol -= FillSlot;
            PlayerInventorySlot.putAwayPistol -= EmptySlot;
        }
        if (knife)
        {
            PlayerInventorySlot.setKnife -= FillSlot;
            PlayerInventorySlot.putAwayKnife -= EmptySlot;
        }
    }

    protected override void OnStart() => EmptySlot();

    public void EmptySlot() => Show(empty);

    public void FillSlot()
    {
        if (pistol) Show(pistolIco);
        if (knife) Show(knifeIco);
    }

    private void Show(Sprite? picture)
    {
        if (slot is not null) slot.Sprite = picture;
    }
}
