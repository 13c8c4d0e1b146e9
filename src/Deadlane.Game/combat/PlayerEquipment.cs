using Deadlane.Engine.SceneModel;
using Deadlane.Game.Inventory;

namespace Deadlane.Game.Combat;

/// <summary>
/// Shows and hides the pistol and knife models on the character as the equipment slots set and put them away,
/// and keeps <see cref="armed"/>: one flag for both weapons, true after a model was last shown and false after
/// one was last hidden, whatever the other model does.
/// </summary>
public sealed class PlayerEquipment : Component
{
    /// <summary>A weapon model is out: a push then also removes the pushed enemy.</summary>
    public static bool armed;

    public SceneObject? pistolObj;
    public SceneObject? knifeObj;

    protected override void OnEnable()
    {
        PlayerInventorySlot.setPistol += SetPistol;
        PlayerInventorySlot.putAwayPistol += PutAwayPistol;
        PlayerInventorySlot.setKnife += SetKnife;
        PlayerInventorySlot.putAwayKnife += PutAwayKnife;
    }

    protected override void OnDisable()
    {
        PlayerInventorySlot.setPistol -= SetPistol;
        PlayerInventorySlot.putAwayPistol -= PutAwayPistol;
        PlayerInventorySlot.setKnife -= SetKnife;
        PlayerInventorySlot.putAwayKnife -= PutAwayKnife;
    }

    public void SetPistol() => Show(pistolObj, true);
    public void PutAwayPistol() => Show(pistolObj, false);
    public void SetKnife() => Show(knifeObj, true);
    public void PutAwayKnife() => Show(knifeObj, false);

    private static void Show(SceneObject? model, bool shown)
    {
        model?.SetActive(shown);
        armed = shown;
    }
}
