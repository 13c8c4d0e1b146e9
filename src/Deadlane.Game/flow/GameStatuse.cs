using Deadlane.Engine.Ads;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;
using Deadlane.Game.Player;
using Deadlane.Game.World;

namespace Deadlane.Game.Flow;

/// <summary>
/// The level's status screens and every move to another scene: the fail screen (with respawn when this level
/// stored a checkpoint), the checkpoint screen and the inventory button, the level-complete screen, respawn,
/// restart, the next scene after an interstitial, continue and deleting the saved data. Screens are only ever
/// shown here; the next load resets them. The next scene loads once per level, whichever of the advert's
/// events, <see cref="ISInterAd.noAd"/> or a second press of the button comes first, and only when this scene
/// asked for it. A level stores its name for "continue" when it starts and when the application quits; the
/// menu (<see cref="isLevel"/> off) never does.
/// </summary>
public sealed class GameStatuse : Component
{
#pragma warning disable CS0067 // declared with the game's channels; nothing raises or hears it
    public static event Action? loadGame;
#pragma warning restore CS0067

    public SceneObject? respawnBtn;
    public SceneObject? continueButton;
    public SceneObject? camBut;
    public Canvas? failCanv;
    /// <summary>The fail screen's line that says what ended the run.</summary>
    public Text? failReason;
    public Canvas? moveCanv;
    public Canvas? checkPointCanv;
    public Canvas? lvlCompleteCanv;
    public Image? stick;
    public Image? invBut;
    public Image? startBut;
    public GameDataKeys? dataKeys;
    public string sceneName = "";
    /// <summary>Off in the menu: it is no level to continue.</summary>
    public bool isLevel = true;

    private IKeyValueStore store = null!;
    private AdService? ads;
    private bool askedForNext;
    private bool loadingNext;

    private GameDataKeys Keys => dataKeys ??= new GameDataKeys();

    protected override void OnCreate()
    {
        store = Runtime.Require<IKeyValueStore>();
        ads = Runtime.Get<AdService>();
    }

    protected override void OnEnable()
    {
        LevelTransition.turnOffCanvas += MoveCanvas;
        LevelTransition.levelComplete += LevelComplete;
        PlayerHealth.gameOver += FailCanvas;
        SaveSystem.chackPoint += CheckPointCanvas;
        SaveSystem.inventory += InventoryButton;
        if (ads is not null)
        {
            ads.InterstitialShown += InterstitialOnAdShowSucceededEvent;
            ads.InterstitialFailedToShow += InterstitialOnAdShowFailedEvent;
            ads.InterstitialClosed += InterstitialOnAdClosedEvent;
        }
        ISInterAd.noAd += AdFail;
    }

    protected override void OnDisable()
    {
        LevelTransition.turnOffCanvas -= MoveCanvas;
        LevelTransition.levelComplete -= LevelComplete;
        PlayerHealth.gameOver -= FailCanvas;
        SaveSystem.chackPoint -= CheckPointCanvas;
        SaveSystem.inventory -= InventoryButton;
        if (ads is not null)
        {
            ads.InterstitialShown -= InterstitialOnAdShowSucceededEvent;
            ads.InterstitialFailedToShow -= InterstitialOnAdShowFailedEvent;
            ads.InterstitialClosed -= InterstitialOnAdClosedEvent;
        }
        ISInterAd.noAd -= AdFail;
    }

    protected override void OnStart()
    {
        respawnBtn?.SetActive(false);
        ContinueButton();
        // Stored at the start too, so a crash does not lose where to continue.
        if (isLevel) store.SetString(Keys.sceneName, Runtime.Scenes.ActiveSceneName);
    }

    // ----- screens -----

    public void ContinueButton() => continueButton?.SetActive(store.HasKey(Keys.sceneName));

    public void FailCanvas()
    {
        if (failCanv is not null && !failCanv.Enabled) failCanv.Enabled = true;
        if (failReason is not null) failReason.Value = LastHurt.Reason(LastHurt.kind);
        respawnBtn?.SetActive(SaveSystem.HasCheckpointHere(store, Keys, Runtime.Scenes.ActiveSceneName, "X"));
    }

    public void CheckPointCanvas()
    {
        if (Shown(stick)) Show(stick, false);
        if (checkPointCanv is not null && !checkPointCanv.Enabled) checkPointCanv.Enabled = true;
        bool shown = checkPointCanv is not null && checkPointCanv.Enabled;
        camBut?.SetActive(shown);
        Show(startBut, shown);
    }

    /// <summary>
    /// The start button: hides itself, closes the checkpoint screen when it is up and brings the joystick back.
    /// The button's own click also opens the door that sets the run going.
    /// </summary>
    public void StartRun()
    {
        if (Shown(startBut)) Show(startBut, false);
        if (checkPointCanv is not null && checkPointCanv.Enabled) checkPointCanv.Enabled = false;
        if (!Shown(stick)) Show(stick, true);
    }

    public void InventoryButton()
    {
        if (!Shown(invBut)) Show(invBut, true);
    }

    // A button's image goes with what hangs under it (the label, the joystick's knob): an image counts as shown
    // while it and its object are on, and showing or hiding it switches both.
    private static bool Shown(Image? image) => image is not null && image.IsActiveAndEnabled;

    private static void Show(Image? image, bool shown)
    {
        if (image is null) return;
        if (shown && !image.Enabled) image.Enabled = true;
        if (image.SceneObject.ActiveSelf != shown) image.SceneObject.SetActive(shown);
    }

    public void MoveCanvas()
    {
        if (moveCanv is not null && moveCanv.Enabled) moveCanv.Enabled = false;
    }

    public void LevelComplete()
    {
        if (lvlCompleteCanv is not null && !lvlCompleteCanv.Enabled) lvlCompleteCanv.Enabled = true;
    }

    // ----- scene flow -----

    public void RespawnFromCheckPoint() =>
        // The respawn signal is set once the reload is under way, never for a load that did not happen.
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveSceneIndex, static () => GameBools.gameLoaded = true);

    public void Restart() => Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveSceneIndex);

    /// <summary>The next-scene button: an interstitial first, when the scene has the means to show one.</summary>
    public void LoadScene()
    {
        if (askedForNext)
        {
            LoadNext();
            return;
        }
        askedForNext = true;
        var ad = ISInterAd.instance;
        if (ad is null || ad.IsDestroyed || !ad.IsActiveAndEnabled) LoadNext();
        else ad.StartRoutine(ad.ShowInterstitialAd());
    }

    public void InterstitialOnAdShowSucceededEvent() => NextAfterAdvert();
    public void InterstitialOnAdShowFailedEvent(string error) => NextAfterAdvert();
    public void InterstitialOnAdClosedEvent() => NextAfterAdvert();
    public void AdFail() => NextAfterAdvert();

    private void NextAfterAdvert()
    {
        if (askedForNext) LoadNext();
    }

    private void LoadNext()
    {
        if (loadingNext) return;
        loadingNext = true;
        Runtime.Scenes.LoadScene(sceneName);
    }

    /// <summary>Continue: the scene stored last, when it is one of the build list's.</summary>
    public void LoadLastScene()
    {
        string name = store.GetString(Keys.sceneName);
        if (Runtime.Scenes.BuildList.ByName(name) is null)
        {
            DebugLog.Warning($"saved data: {MessageText.Quote(Keys.sceneName)} holds no scene of the build list; continue stays here");
            return;
        }
        Runtime.Scenes.LoadScene(name);
    }

    /// <summary>New game: the stored checkpoint goes (money and unlocks stay) and the first level loads.</summary>
    public void NewGame()
    {
        var keys = Keys;
        store.Write(b =>
        {
            b.DeleteKey(keys.X);
            b.DeleteKey(keys.Y);
            b.DeleteKey(keys.Z);
            b.DeleteKey(keys.checkPointScene);
        });
        LoadNext();
    }

    /// <summary>Deletes the saved progress, all of it (the player's settings are a file of their own and stay), and the money in memory with it, so the next reward cannot store it again.</summary>
    public void DelSave()
    {
        store.DeleteAll();
        ExpManager.exp = 0;
    }

    protected override void OnQuit()
    {
        if (!isLevel) return;
        string name = Runtime.Scenes.ActiveSceneName;
        store.SetString(Keys.sceneName, name);
        DebugLog.Log(name);
    }
}
