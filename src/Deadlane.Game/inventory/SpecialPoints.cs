using System.Globalization;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.World;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The special points and their label. Whether special attacks are available is settled once, when the scene
/// starts: a level that begins without points keeps them unavailable however many it gains later.
/// </summary>
public sealed class SpecialPoints : Component
{
    /// <summary>The scene started with at least one special point.</summary>
    public static bool pointsAvailable;

    public Text? pointtext;
    public int point;

    protected override void OnEnable() => AnimateObject.getpoint += GetPoint;
    protected override void OnDisable() => AnimateObject.getpoint -= GetPoint;

    protected override void OnStart()
    {
        pointsAvailable = point > 0;
        ShowPoints();
    }

    public void GetPoint()
    {
        point++;
        ShowPoints();
    }

    private void ShowPoints()
    {
        if (pointtext is not null) pointtext.Value = point.ToString(CultureInfo.InvariantCulture);
    }
}
