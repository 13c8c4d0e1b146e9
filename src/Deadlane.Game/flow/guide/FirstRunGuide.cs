using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Player;
using Deadlane.Game.Flow.Settings;
using Deadlane.Game.Inventory;
using Deadlane.Game.World;

namespace Deadlane.Game.Flow.Guide;

/// <summary>
/// The first-run guide: a short prompt at each moment of a first run that needs one (<see cref="GuideMoment"/>), once
/// each, while the player's guide setting is on and the run is one that shows it. It knows the moments from the
/// channels that announce them (the enemy detector's target, the damage of a bite, the checkpoint, a supply case) and
/// from the character coming within <see cref="grenadeWarning"/> of a grenade point it found at start.
/// A prompt holds the game still (time scale 0) until it is dismissed: an enemy ahead or a bite happens mid-run,
/// and stopping the clock is the one way no zombie walks or bites while the player reads. Its shade takes the
/// pointer and covers the screen's buttons, so the Enter or south-button press that dismisses it (its OK's
/// <see cref="PressOnAction"/>) cannot reach START beneath; it closes a frame later, after that press is over.
/// Space dismisses it too. Each prompt seen is kept in the settings at once.
/// </summary>
public sealed class FirstRunGuide : Component
{
    public Canvas? canvas;
    public Text? message;
    /// <summary>The prompt's OK: Space presses it only where a click could, so never through the pause menu.</summary>
    public Button? okButton;
    public string startText = "";
    public string supplyCaseText = "";
    public string enemyAheadText = "";
    public string biteText = "";
    public string checkpointText = "";
    public string grenadePointText = "";
    /// <summary>How far before a grenade point (metres along the run) its prompt shows.</summary>
    public float grenadeWarning = 2.5f;

    private GameSettingsService settings = null!;
    private InputSystem? input;
    private UiSystem? ui;
    private Transform? player;
    private readonly List<GranadePoint> grenadePoints = new();
    private readonly bool[] pending = new bool[GuideMoments.Count];
    private bool shown;
    private bool closing;
    private float timeScaleBefore = 1f;

    /// <summary>The moment whose prompt shows, or null.</summary>
    public GuideMoment? Showing { get; private set; }

    protected override void OnCreate()
    {
        settings = Runtime.Require<GameSettingsService>();
        input = Runtime.Get<InputSystem>();
        ui = Runtime.Get<UiSystem>();
    }

    protected override void OnEnable()
    {
        EnemyDetector.targetFound += OnEnemyAhead;
        PlayerHealth.damage += OnBite;
        SaveSystem.chackPoint += OnCheckpoint;
        UnlockItem.unlockItem += OnSupplyCase;
        settings.Changed += OnSettingsChanged;
    }

    protected override void OnDisable()
    {
        EnemyDetector.targetFound -= OnEnemyAhead;
        PlayerHealth.damage -= OnBite;
        SaveSystem.chackPoint -= OnCheckpoint;
        UnlockItem.unlockItem -= OnSupplyCase;
        settings.Changed -= OnSettingsChanged;
        if (shown) Close();
    }

    protected override void OnStart()
    {
        player = FindWithTag(GameTags.Player)?.Transform;
        Runtime.Scenes.ActiveScene?.FindObjectsOfType(grenadePoints);
        Reach(GuideMoment.Start);
    }

    protected override void OnUpdate()
    {
        if (shown)
        {
            if (closing) { Close(); ShowNext(); return; }
            if (input is not null && input.Devices.WasPressedThisFrame(Key.Space) && OkReachable()) closing = true;
            // The pause menu's resume sets the clock going; the prompt still waits for the player.
            else if (Time.TimeScale != 0f) Time.TimeScale = 0f;
            return;
        }
        if (player is null || !settings.GuideActive || GuideMoments.Seen(settings.GuideShown, GuideMoment.GrenadePoint)) return;
        float z = player.Position.Z;
        foreach (var point in grenadePoints)
        {
            float ahead = point.Transform.Position.Z - z;
            if (point.SceneObject.ActiveInHierarchy && ahead > 0f && ahead <= grenadeWarning) { Reach(GuideMoment.GrenadePoint); return; }
        }
    }

    /// <summary>The OK button: the prompt closes on the next frame, so the press that closed it ends first.</summary>
    public void Dismiss()
    {
        if (shown) closing = true;
    }

    /// <summary>The OK is the topmost thing at its centre (the hit test runs only on a press).</summary>
    private bool OkReachable()
    {
        if (okButton is null || ui is null) return true;
        var hit = ui.HitTest(ui.ScreenRect(okButton.Rect).Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == okButton.SceneObject) return true;
        return false;
    }

    private void OnEnemyAhead() => Reach(GuideMoment.EnemyAhead);
    // Every hit announces the damage, a zombie's bite or a dog's; the mine's, which ends the run at once, is no bite to explain.
    private void OnBite()
    {
        if (!PlayerHealth.playerDead && PlayerHealth.playerHealth > 0) Reach(GuideMoment.Bite);
    }
    private void OnCheckpoint() => Reach(GuideMoment.Checkpoint);
    private void OnSupplyCase() => Reach(GuideMoment.SupplyCase);

    /// <summary>Turning the guide off closes the prompt that shows.</summary>
    private void OnSettingsChanged()
    {
        if (!settings.GuideActive && shown) Close();
    }

    private void Reach(GuideMoment moment)
    {
        if (!settings.GuideActive || GuideMoments.Seen(settings.GuideShown, moment) || pending[(int)moment]) return;
        if (Showing == moment) return;
        pending[(int)moment] = true;
        if (!shown) ShowNext();
    }

    private void ShowNext()
    {
        for (int i = 0; i < pending.Length; i++)
        {
            if (!pending[i]) continue;
            pending[i] = false;
            var moment = (GuideMoment)i;
            if (!settings.GuideActive || GuideMoments.Seen(settings.GuideShown, moment)) continue;
            Show(moment);
            return;
        }
    }

    private void Show(GuideMoment moment)
    {
        Showing = moment;
        shown = true;
        closing = false;
        if (message is not null) message.Value = TextOf(moment);
        if (canvas is not null) canvas.Enabled = true;
        timeScaleBefore = Time.TimeScale == 0f ? 1f : Time.TimeScale;
        Time.TimeScale = 0f;
        settings.MarkShown(moment);
    }

    private void Close()
    {
        shown = false;
        closing = false;
        Showing = null;
        if (canvas is not null) canvas.Enabled = false;
        Time.TimeScale = timeScaleBefore;
    }

    private string TextOf(GuideMoment moment) => moment switch
    {
        GuideMoment.Start => startText,
        GuideMoment.SupplyCase => supplyCaseText,
        GuideMoment.EnemyAhead => enemyAheadText,
        GuideMoment.Bite => biteText,
        GuideMoment.Checkpoint => checkpointText,
        _ => grenadePointText,
    };
}
