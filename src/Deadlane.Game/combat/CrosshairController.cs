using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Art;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;

namespace Deadlane.Game.Combat;

/// <summary>
/// The crosshair: a cross while the pistol card is equipped, a dot otherwise; green while the detector's ray
/// holds an enemy, red while it holds none, and as it was in frames where an obstacle blocks the view. With the
/// player's shape cues on, the two states differ in shape as well (the <c>Found</c> sprites ring the mark, the
/// <c>Lost</c> ones cross it out; before the detector first speaks nothing is held); with the colour-blind palette
/// on, green and red are its blue and orange.
/// </summary>
public sealed class CrosshairController : Component
{
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    public Image? aim;
    public Sprite? point;
    public Sprite? cross;
    public Sprite? pointFound;
    public Sprite? pointLost;
    public Sprite? crossFound;
    public Sprite? crossLost;

    private CueSettings cues = null!;
    private bool? enemyHeld;
    // The level's own colour, kept while the palette recolours a crosshair the detector has not yet spoken for.
    private Vector4? colourBeforePalette;

    protected override void OnCreate() => cues = new CueSettings(Runtime, Reapply);

    protected override void OnEnable()
    {
        InventoryItem.setPistol += CrosshairManager;
        InventoryItem.putAwayPistol += CrosshairManager;
        EnemyDetector.targetFound += CrosshairColorGreen;
        EnemyDetector.targetLost += CrosshairColorRed;
        cues.Listen();
    }

    protected override void OnDisable()
    {
        InventoryItem.setPistol -= CrosshairManager;
        InventoryItem.putAwayPistol -= CrosshairManager;
        EnemyDetector.targetFound -= CrosshairColorGreen;
        EnemyDetector.targetLost -= CrosshairColorRed;
        cues.Stop();
    }

    protected override void OnStart() => Reapply();

    public void CrosshairManager()
    {
        if (aim is null) return;
        bool pistol = GameBools.pistolActive;
        if (!cues.ShapeCues) aim.Sprite = pistol ? cross : point;
        else if (enemyHeld == true) aim.Sprite = pistol ? crossFound : pointFound;
        else aim.Sprite = pistol ? crossLost : pointLost;
    }

    public void CrosshairColorGreen() => Hold(true);

    public void CrosshairColorRed() => Hold(false);

    private void Hold(bool held)
    {
        enemyHeld = held;
        Colour();
        if (cues.ShapeCues) CrosshairManager();
    }

    private void Colour()
    {
        if (aim is null) return;
        if (enemyHeld is { } held) aim.Color = cues.Pick(held, Green, Red);
        else if (cues.ColourBlindPalette)
        {
            colourBeforePalette ??= aim.Color;
            aim.Color = CuePalette.Bad;
        }
        else if (colourBeforePalette is { } authored) aim.Color = authored;
    }

    private void Reapply()
    {
        CrosshairManager();
        Colour();
    }
}
