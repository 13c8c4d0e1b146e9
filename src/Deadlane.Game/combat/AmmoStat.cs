using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Combat;

/// <summary>
/// The HUD's row of ammo icons: one goes out at every shot, last to first, and all come back at a pickup.
/// After the first one goes out the next shot would hide the last again, which is already hidden, so further
/// shots change nothing until the pickup. The row counts for itself; the detector keeps the real count.
/// </summary>
public sealed class AmmoStat : Component
{
    public SceneObject[] ammoIcon = Array.Empty<SceneObject>();
    public int index;

    protected override void OnEnable()
    {
        EnemyDetector.gunAnim += AmmoCount;
        Ammo.relodingAmmo += Reloding;
    }

    protected override void OnDisable()
    {
        EnemyDetector.gunAnim -= AmmoCount;
        Ammo.relodingAmmo -= Reloding;
    }

    protected override void OnStart() => Reloding();

    public void Reloding()
    {
        index = ammoIcon.Length - 1;
        foreach (var icon in ammoIcon) icon.SetActive(true);
    }

    public void AmmoCount()
    {
        if (ammoIcon.Length == 0 || !ammoIcon[index].ActiveInHierarchy) return;
        ammoIcon[index].SetActive(false);
        index--;
        if (index < 0) index = ammoIcon.Length - 1;
    }
}
