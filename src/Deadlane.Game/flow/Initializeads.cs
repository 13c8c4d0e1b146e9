using Deadlane.Engine.Ads;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Flow;

/// <summary>
/// Starts the ad network before its first frame: initialises it with the app key and asks it to check its
/// integration. An empty key takes the one in the player's settings (the documented default unless changed);
/// the network refuses a malformed key with one log line and then shows no adverts. Pauses and resumes of the
/// application are passed on.
/// </summary>
public sealed class Initializeads : Component
{
    public string _appKey = "";

    private AdService? ads;

    protected override void OnStart()
    {
        ads = Runtime.Get<AdService>();
        if (ads is null) return;
        if (_appKey.Length == 0) ads.Initialize();
        else ads.Initialize(_appKey);
        ads.ValidateIntegration();
    }

    protected override void OnPause(bool paused) => ads?.ApplicationPaused(paused);
}
