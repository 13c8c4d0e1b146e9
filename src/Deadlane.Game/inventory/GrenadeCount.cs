using System.Globalization;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The HUD's grenade count: shown before the first frame, again two seconds (of game time) into the scene, and after
/// every throw.
/// </summary>
public sealed class GrenadeCount : Component
{
    public Text? countText;
    public GameDataKeys? dataKeys;

    protected override void OnEnable() => ThrowGrenade.throwingGr += ShowCount;
    protected override void OnDisable() => ThrowGrenade.throwingGr -= ShowCount;

    protected override void OnStart()
    {
        ShowCount();
        Invoke(nameof(ShowCount), 2f);
    }

    public void ShowCount()
    {
        if (countText is not null) countText.Value = ThrowGrenade.grCount.ToString(CultureInfo.InvariantCulture);
    }
}
