using System.Numerics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Flow.Settings;

namespace Deadlane.Game.Player;

/// <summary>
/// Puts the on-screen joystick's pad on the side of the screen the player chose: as the level places it for the
/// left hand, mirrored across the screen for the right (anchors, pivot and offset flipped in x). It follows the
/// setting at once, also when it changes in the pause menu.
/// </summary>
public sealed class JoystickSide : Component
{
    private GameSettingsService? settings;
    private UiRect? rect;
    private Vector2 anchorMin;
    private Vector2 anchorMax;
    private Vector2 pivot;
    private Vector2 position;

    protected override void OnCreate()
    {
        settings = Runtime.Get<GameSettingsService>();
        rect = GetComponent<UiRect>();
        if (rect is null) return;
        // The level's placement is the left hand's; the right hand's is worked out from it.
        anchorMin = rect.AnchorMin;
        anchorMax = rect.AnchorMax;
        pivot = rect.Pivot;
        position = rect.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        if (settings is not null) settings.Changed += Place;
        Place();
    }

    protected override void OnDisable()
    {
        if (settings is not null) settings.Changed -= Place;
    }

    private void Place()
    {
        if (rect is null) return;
        bool right = settings?.JoystickOnRight ?? false;
        rect.AnchorMin = right ? new Vector2(1f - anchorMax.X, anchorMin.Y) : anchorMin;
        rect.AnchorMax = right ? new Vector2(1f - anchorMin.X, anchorMax.Y) : anchorMax;
        rect.Pivot = right ? new Vector2(1f - pivot.X, pivot.Y) : pivot;
        rect.AnchoredPosition = right ? new Vector2(-position.X, position.Y) : position;
    }
}
