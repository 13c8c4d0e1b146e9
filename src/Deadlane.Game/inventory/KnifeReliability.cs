using System.Globalization;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The HUD's knife counter. No count of knife uses is kept anywhere, so at every knife kill it shows the grenades
/// left; until the first one it keeps the text it was given.
/// </summary>
public sealed class KnifeReliability : Component
{
    public Text? countText;
    public GameDataKeys? dataKeys;

    protected override void OnEnable() => EnemyDetector.knifeReward += ShowCount;
    protected override void OnDisable() => EnemyDetector.knifeReward -= ShowCount;

    public void ShowCount()
    {
        if (countText is not null) countText.Value = ThrowGrenade.grCount.ToString(CultureInfo.InvariantCulture);
    }
}
