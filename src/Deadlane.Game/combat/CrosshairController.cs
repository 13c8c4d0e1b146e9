using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;

namespace Deadlane.Game.Combat;

/// <summary>
/// The crosshair: a cross while the pistol card is equipped, a dot otherwise; green while the detector's ray
/// holds an enemy, red while it holds none, and as it was in frames where an obstacle blocks the view.
/// </summary>
public sealed class CrosshairController : Component
{
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    public Image? aim;
    public Sprite? point;
    public Sprite? cross;

    protected override void OnEnable()
    {
        InventoryItem.setPistol += CrosshairManager;
        InventoryItem.putAwayPistol += CrosshairManager;
        EnemyDetector.targetFound += CrosshairColorGreen;
        EnemyDetector.targetLost += CrosshairColorRed;
    }

    protected override void OnDisable()
    {
        InventoryItem.setPistol -= CrosshairManager;
        InventoryItem.putAwayPistol -= CrosshairManager;
        EnemyDetector.targetFound -= CrosshairColorGreen;
        EnemyDetector.targetLost -= CrosshairColorRed;
    }

    protected override void OnStart() => CrosshairManager();

    public void CrosshairManager()
    {
        if (aim is not null) aim.Sprite = GameBools.pistolActive ? cross : point;
    }

    public void CrosshairColorGreen()
    {
        if (aim is not null) aim.Color = Green;
    }

    public void CrosshairColorRed()
    {
        if (aim is not null) aim.Color = Red;
    }
}
