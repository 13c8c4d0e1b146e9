using System.Collections;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Routines;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Flow;

/// <summary>
/// The interstitial between a finished level and the next scene. Before its first frame it asks the network to
/// load one; <see cref="ShowInterstitialAd"/> waits for it in half-second steps of real time, at most ten of
/// them, and shows it, or raises <see cref="noAd"/>. With adverts switched off (ad-free) there is nothing to wait
/// for, and noAd comes at once. The first one created becomes <see cref="instance"/>, until a load destroys it.
/// </summary>
public sealed class ISInterAd : Component
{
    /// <summary>No interstitial could be shown: the next scene loads without one.</summary>
    public static event Action? noAd;

    public static ISInterAd? instance;

    public int _try;

    private AdService? ads;
    private readonly WaitForSecondsRealtime halfSecond = new(0.5f);

    protected override void OnCreate()
    {
        if (instance is null || instance.IsDestroyed) instance = this;
    }

    protected override void OnStart()
    {
        ads = Runtime.Get<AdService>();
        LoadInterstitial();
    }

    public void LoadInterstitial()
    {
        DebugLog.Log("LoadingAd");
        ads?.LoadInterstitial();
    }

    public void ShowInterstitial() => StartRoutine(ShowInterstitialAd());

    public IEnumerator ShowInterstitialAd()
    {
        if (ads is null || ads.AdvertsOff)
        {
            Channel.Raise(noAd);
            yield break;
        }
        while (!ads.IsInterstitialReady() && _try < 10)
        {
            _try++;
            yield return halfSecond;
        }
        if (ads.IsInterstitialReady())
        {
            _try = 0;
            ads.ShowInterstitial();
        }
        else
        {
            Channel.Raise(noAd);
        }
    }

    protected override void OnPause(bool paused) => ads?.ApplicationPaused(paused);
}
