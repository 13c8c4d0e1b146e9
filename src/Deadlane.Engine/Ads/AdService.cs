using System.Numerics;
using System.Text.RegularExpressions;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Timing;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Ads;

/// <summary>
/// The ad network, as the game calls it. The one implementation is local and simulated: it never touches the
/// network. The desktop backend draws what it holds (a banner strip, a full-screen interstitial with a
/// countdown and a close button); headless runs only keep its state.
/// Contract:
/// <list type="bullet">
/// <item><see cref="Initialize(string)"/> first, with exactly nine lowercase hex characters as the app key;
/// a bad key is one log line and no adverts for the run (no banner, never ready). Before a good
/// initialisation every load does nothing and nothing is ready. <see cref="AdvertsOff"/> removes the banner and
/// every interstitial.</item>
/// <item><see cref="LoadInterstitial"/> fills the one interstitial slot by <see cref="Behaviour"/>:
/// <c>ready</c> and <c>fail</c> at once; <c>after:S</c> S real seconds after the first
/// <see cref="IsInterstitialReady"/> that finds it loading; <c>never</c> not at all (and no banner). A load
/// while one is loading, ready or showing does nothing.</item>
/// <item><see cref="ShowInterstitial"/> of a ready one (unless the behaviour is <c>fail</c>) puts it over the
/// game: the time scale goes to 0, the global audio pause holds, the application is paused
/// (<see cref="PauseCause.Advert"/>, so components hear their pause hook), and it stays there over scene
/// loads until it is closed. Its countdown of <see cref="AdSettings.CountdownSeconds"/> runs on real time;
/// then the close button appears, and <see cref="Close"/> (the button) takes it away, giving back the time
/// scale and the audio as they were (unless the game changed them meanwhile) and resuming the application.
/// With <see cref="AdSettings.CloseAutomatically"/> it closes as soon as the countdown ends.</item>
/// <item>Showing with nothing ready, or a second while one shows, raises the failed event instead.</item>
/// <item>Events (<see cref="InterstitialShown"/>, <see cref="InterstitialFailedToShow"/>,
/// <see cref="InterstitialClosed"/>) never run inside the call that caused them: they are queued and raised on
/// the main thread at the end of the next input stage (this service runs last in it), so a handler may load a
/// scene. Each raise is in the run trace as <c>"ad"</c>. A handler that throws is logged, its component
/// disabled, and the others still hear the event.</item>
/// <item><see cref="ApplicationPaused"/> holds the wait for an <c>after:S</c> interstitial while the
/// application is away; an interstitial on screen counts down regardless (its own pause is not the player's).</item>
/// </list>
/// Steady-state frames allocate nothing.
/// </summary>
public sealed partial class AdService : IFrameSystem
{
    /// <summary>The banner strip's height in screen pixels.</summary>
    public const float BannerHeight = 50f;

    private enum AdEvent : byte { Ready, Shown, FailedToShow, Closed }
    private readonly record struct Queued(AdEvent Kind, string? Reason);

    private readonly GameRuntime runtime;
    private readonly AdSettings settings;
    private readonly List<Queued> queued = new(8);
    private readonly List<Queued> delivering = new(8);
    private bool initialized;
    private bool warnedUninitialized;
    private bool bannerLoaded;
    private bool asked;
    private double waited;
    private double shownFor;
    private float heldTimeScale = 1f;
    private bool heldAudio;
    private bool pressOnClose;

    private AdService(GameRuntime runtime, AdSettings settings)
    {
        this.runtime = runtime;
        this.settings = settings;
        AdvertsOff = settings.AdvertsOff;
        Behaviour = settings.Behaviour;
    }

    /// <summary>Creates the service, registers it and adds it to the input stage in its slot, the last (<see cref="FrameSlot.Ads"/>). A second install returns the first.</summary>
    public static AdService Install(GameRuntime runtime, AdSettings? settings = null)
    {
        if (runtime.Get<AdService>() is { } existing) return existing;
        var service = new AdService(runtime, settings ?? new AdSettings());
        runtime.Register(service);
        runtime.Install(FrameSlot.Ads, service);
        return service;
    }

    public AdSettings Settings => settings;

    /// <summary>The simulated network's behaviour; the settings' at start, changeable for a run.</summary>
    public AdBehaviour Behaviour
    {
        get => behaviour;
        set
        {
            behaviour = value;
            ShareBanner();
        }
    }
    private AdBehaviour behaviour;

    /// <summary>No adverts at all. Turning it on takes the banner away and drops an interstitial not yet shown.</summary>
    public bool AdvertsOff
    {
        get => advertsOff;
        set
        {
            advertsOff = value;
            ShareBanner();
            if (value && Interstitial is InterstitialState.Loading or InterstitialState.Ready) Interstitial = InterstitialState.None;
        }
    }
    private bool advertsOff;

    public bool IsApplicationPaused { get; private set; }

    /// <summary>Whether the banner is on the screen.</summary>
    public bool BannerShown => bannerLoaded && CanShowAdverts && Behaviour.Fill != AdFill.Never;
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.Bottom;

    public InterstitialState Interstitial { get; private set; }

    /// <summary>Real seconds left before the showing interstitial's close button appears.</summary>
    public float CountdownLeft => Interstitial == InterstitialState.Showing ? (float)Math.Max(0, settings.CountdownSeconds - shownFor) : 0f;

    /// <summary>Whether the close button is there.</summary>
    public bool CanClose => Interstitial == InterstitialState.Showing && CountdownOver;

    // Frames add up in binary fractions: a tolerance keeps three seconds at exactly 180 frames of 1/60 s.
    private bool CountdownOver => shownFor + 1e-6 >= settings.CountdownSeconds;

    private bool CanShowAdverts => initialized && !AdvertsOff;

    // ----- what the game calls -----

    public event Action? InterstitialShown;
    public event Action<string>? InterstitialFailedToShow;
    public event Action? InterstitialClosed;

    /// <summary>Initialises with the app key of the settings.</summary>
    public void Initialize() => Initialize(settings.AppKey, settings.AppKeyOrigin);

    public void Initialize(string appKey) => Initialize(appKey, null);

    private void Initialize(string appKey, string? origin)
    {
        ArgumentNullException.ThrowIfNull(appKey);
        if (initialized) return;
        if (!IsValidAppKey(appKey))
        {
            string from = origin is null ? "" : $" ({origin})";
            DebugLog.Warning($"Ads: the app key {MessageText.Quote(appKey)}{from} is not exactly 9 lowercase hex characters; no adverts in this run.");
            return;
        }
        initialized = true;
        ShareBanner();
        DebugLog.Log($"Ads: initialised, simulated network {MessageText.Quote(Behaviour)}{(AdvertsOff ? ", adverts off" : "")}.");
    }

    public static bool IsValidAppKey(string key) => AppKeyPattern().IsMatch(key);

    [GeneratedRegex("^[0-9a-f]{9}$", RegexOptions.CultureInvariant)]
    private static partial Regex AppKeyPattern();

    /// <summary>Writes one line about the integration to the log; true when adverts can show.</summary>
    public bool ValidateIntegration()
    {
        DebugLog.Log($"Ads: integration: {(initialized ? "initialised" : "not initialised")}, network {MessageText.Quote(Behaviour)}, " +
                     $"{(AdvertsOff ? "adverts off" : "adverts on")}, banner {(BannerShown ? "shown" : "none")}, interstitial {Interstitial.ToString().ToLowerInvariant()}.");
        return CanShowAdverts;
    }

    /// <summary>The game tells the network that the application went away or came back.</summary>
    public void ApplicationPaused(bool paused) => IsApplicationPaused = paused;

    public void LoadBanner(BannerSize size = BannerSize.Standard, BannerPosition position = BannerPosition.Bottom)
    {
        if (!CheckInitialized()) return;
        _ = size; // one size: the standard strip
        BannerPosition = position;
        bannerLoaded = true;
        ShareBanner();
    }

    public void HideBanner()
    {
        bannerLoaded = false;
        ShareBanner();
    }

    /// <summary>The UI keeps the banner's strip free of canvases while the banner shows.</summary>
    private void ShareBanner()
    {
        var ui = runtime.Get<UiSystem>();
        if (ui is null) return;
        float strip = BannerShown ? BannerHeight : 0f;
        if (BannerPosition == BannerPosition.Top) ui.ReserveEdges(strip, 0f);
        else ui.ReserveEdges(0f, strip);
    }

    public void LoadInterstitial()
    {
        if (!CheckInitialized() || AdvertsOff || Interstitial != InterstitialState.None) return;
        asked = false;
        waited = 0;
        if (Behaviour.Fill is AdFill.Ready or AdFill.Fail) BecomeReady();
        else Interstitial = InterstitialState.Loading;
    }

    public bool IsInterstitialReady()
    {
        if (!CanShowAdverts) return false;
        if (Interstitial == InterstitialState.Loading && Behaviour.Fill == AdFill.After && !asked)
        {
            asked = true;
            if (Behaviour.Seconds <= 0f) BecomeReady();
        }
        return Interstitial == InterstitialState.Ready;
    }

    public void ShowInterstitial()
    {
        if (Interstitial == InterstitialState.Showing)
        {
            queued.Add(new Queued(AdEvent.FailedToShow, "an interstitial is already showing"));
            return;
        }
        if (!CanShowAdverts || Interstitial != InterstitialState.Ready)
        {
            queued.Add(new Queued(AdEvent.FailedToShow, "no interstitial is ready"));
            return;
        }
        if (Behaviour.Fill == AdFill.Fail)
        {
            Interstitial = InterstitialState.None;
            queued.Add(new Queued(AdEvent.FailedToShow, "the interstitial failed to show"));
            return;
        }
        Interstitial = InterstitialState.Showing;
        shownFor = 0;
        HoldGame();
        queued.Add(new Queued(AdEvent.Shown, null));
    }

    // ----- the interstitial's close button -----

    /// <summary>The close button: takes the interstitial away once its countdown is over. False (and nothing done) before.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        Interstitial = InterstitialState.None;
        ReleaseGame();
        queued.Add(new Queued(AdEvent.Closed, null));
        return true;
    }

    /// <summary>While an interstitial shows, the pointer is its own: the game's UI must not hear it.</summary>
    public bool TakesPointer => Interstitial == InterstitialState.Showing;

    /// <summary>The pointer went down at <paramref name="position"/> on a screen of <paramref name="screen"/> pixels.</summary>
    public void PointerDown(Vector2 position, Vector2 screen) =>
        pressOnClose = CanClose && CloseButtonRect(screen).Contains(position);

    /// <summary>The pointer came up: a press and release both on the close button close the interstitial.</summary>
    public void PointerUp(Vector2 position, Vector2 screen)
    {
        bool click = pressOnClose && CloseButtonRect(screen).Contains(position);
        pressOnClose = false;
        if (click) Close();
    }

    /// <summary>Where the banner strip is on a screen of <paramref name="screen"/> pixels.</summary>
    public PixelRect BannerRect(Vector2 screen) => BannerPosition == BannerPosition.Top
        ? new PixelRect(0f, 0f, screen.X, BannerHeight)
        : new PixelRect(0f, screen.Y - BannerHeight, screen.X, BannerHeight);

    /// <summary>Where the interstitial's close button is: a square in the top-right corner.</summary>
    public static PixelRect CloseButtonRect(Vector2 screen)
    {
        float side = MathF.Max(48f, MathF.Min(screen.X, screen.Y) * 0.09f);
        float margin = side * 0.4f;
        return new PixelRect(screen.X - margin - side, margin, side, side);
    }

    // ----- the frame -----

    public void Advance(GameTime time)
    {
        float dt = time.UnscaledDeltaTime;
        if (Interstitial == InterstitialState.Loading && asked && !IsApplicationPaused)
        {
            waited += dt;
            if (waited + 1e-6 >= Behaviour.Seconds) BecomeReady();
        }
        if (Interstitial == InterstitialState.Showing && !CountdownOver) shownFor += dt;
        if (settings.CloseAutomatically && CanClose) Close();
        if (queued.Count > 0) Deliver();
        ShareBanner();
    }

    private void BecomeReady()
    {
        Interstitial = InterstitialState.Ready;
        queued.Add(new Queued(AdEvent.Ready, null));
    }

    private bool CheckInitialized()
    {
        if (initialized) return true;
        if (!warnedUninitialized)
        {
            warnedUninitialized = true;
            DebugLog.Warning("Ads: an advert was asked for before a good Initialize; nothing is loaded.");
        }
        return false;
    }

    private void HoldGame()
    {
        heldTimeScale = runtime.Time.TimeScale;
        runtime.Time.TimeScale = 0f;
        var audio = runtime.Get<AudioService>();
        heldAudio = audio is { Paused: false };
        if (heldAudio) audio!.Paused = true;
        runtime.Pause(true, PauseCause.Advert);
    }

    private void ReleaseGame()
    {
        // What the game set while the advert showed is the game's wish; only what we set is given back.
        if (runtime.Time.TimeScale == 0f) runtime.Time.TimeScale = heldTimeScale;
        if (heldAudio && runtime.Get<AudioService>() is { Paused: true } audio) audio.Paused = false;
        heldAudio = false;
        runtime.Pause(false, PauseCause.Advert);
    }

    private void Deliver()
    {
        // Events raised by handlers wait for the next frame's delivery.
        delivering.AddRange(queued);
        queued.Clear();
        foreach (var e in delivering)
        {
            switch (e.Kind)
            {
                case AdEvent.Ready:
                    RunTrace.Ad("ready");
                    break;
                case AdEvent.Shown:
                    RunTrace.Ad("shown");
                    Raise(InterstitialShown, "shown");
                    break;
                case AdEvent.FailedToShow:
                    RunTrace.Ad("failedToShow", e.Reason);
                    Raise(InterstitialFailedToShow, e.Reason!);
                    break;
                case AdEvent.Closed:
                    RunTrace.Ad("closed");
                    Raise(InterstitialClosed, "closed");
                    break;
            }
        }
        delivering.Clear();
    }

    private static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Fault(d, what, e); }
        }
    }

    private static void Raise(Action<string>? handlers, string reason)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(reason); }
            catch (Exception e) { Fault(d, "failed to show", e); }
        }
    }

    private static void Fault(Delegate handler, string what, Exception e)
    {
        if (handler.Target is Component c) Core.ComponentFaults.Report(c, $"its 'interstitial {what}' handler", e);
        else DebugLog.Error($"an 'interstitial {what}' handler failed ({e.GetType().Name}: {e.Message})");
    }
}
