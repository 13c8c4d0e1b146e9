/*
 * Runs the simulated ad service inside a stepping game runtime and checks what the game sees of
 * it: readiness, pausing, pointer input, banners, app keys and events. A test builds an AdWorld,
 * loads an interstitial, asks for it or shows it, then steps frames; events come on a step after
 * the call and are noted in Heard. The log list is filled through a sink on the static DebugLog,
 * added by the constructor and removed by Dispose around a test case. Expected waits rest on 60
 * frames to the second. The last two theories check the behaviour parser alone.
 */
using Deadlane.Engine.Ads;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tests.Support;

namespace Deadlane.Engine.Tests.Ads;

/// <summary>The simulated ad network through a running runtime: readiness by behaviour, the interstitial over the game, its events.</summary>
[Collection("Static state")]
public sealed class AdServiceTests : IDisposable
{
    private const float Frame = TestWorld.Frame;

    private readonly List<string> log = new();
    /// <summary>
    /// Kept in a field so that Dispose hands RemoveSink the same delegate that was added; a second
    /// lambda with the same text would not be equal to it.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public AdServiceTests()
    {
        // Ad lines are kept at whatever level they have, other lines only as errors, so a test
        // that expects a single line also fails on an unrelated error.
        sink = (level, message) => { if (message.StartsWith("Ads:", StringComparison.Ordinal) || level == LogLevel.Error) log.Add(message); };
        DebugLog.AddSink(sink);
    }

    public void Dispose() => DebugLog.RemoveSink(sink);

    /// <summary>A live scene with audio and the ad service; <see cref="Heard"/> collects the events as the game hears them.</summary>
    private sealed class AdWorld
    {
        public readonly TestWorld World = new();
        public readonly AdService Ads;
        public readonly AudioService Audio;
        public readonly List<string> Heard = new();
        public readonly List<string> Hooks = new();

        /// <summary>
        /// Both services and the listener are in place before the world starts, and the handlers
        /// are attached before Initialize, so nothing it raises is missed. Pass false for
        /// initialize when the test has to make that call itself.
        /// </summary>
        public AdWorld(AdSettings settings, bool initialize = true)
        {
            Audio = AudioService.Install(World.Runtime);
            Ads = AdService.Install(World.Runtime, settings);
            var listener = World.Add("Listener", typeof(HookRecorder));
            listener.GetComponent<HookRecorder>()!.Log = Hooks;
            World.Start();
            // Whatever the hooks noted during start-up is dropped, so a test compares only what
            // its own calls cause.
            Hooks.Clear();
            // The frame count is read at delivery, which lets a test pin an event to the exact
            // step that raised it.
            Ads.InterstitialShown += () => Heard.Add($"shown@{Frames}");
            Ads.InterstitialFailedToShow += reason => Heard.Add($"failed@{Frames}: {reason}");
            Ads.InterstitialClosed += () => Heard.Add($"closed@{Frames}");
            if (initialize) Ads.Initialize();
        }

        public GameRuntime Runtime => World.Runtime;
        public long Frames => Runtime.Time.FrameCount;
        public void Step(int frames = 1) => World.Step(frames);
        public void StepSeconds(float seconds) => World.StepSeconds(seconds);
    }

    /// <summary>
    /// Fails the test at once if the text does not parse, so a typing error cannot pass for a
    /// default behaviour. AppKey keeps its default, with which adverts still load.
    /// </summary>
    private static AdSettings With(string behaviour, bool closeAutomatically = false)
    {
        Assert.True(AdBehaviour.TryParse(behaviour, out var b));
        return new AdSettings { Behaviour = b, CloseAutomatically = closeAutomatically };
    }

    /// <summary>
    /// The wait is the seconds times 60: for after:0.5 the first 29 steps must still answer false
    /// and the 30th true. With 0 frames the first question is already answered true and the loop
    /// does not run. The fail behaviour belongs to that group, because it fails on showing and not
    /// on loading.
    /// </summary>
    [Theory]
    [InlineData("ready", 0)]
    [InlineData("fail", 0)]
    [InlineData("after:0", 0)]
    [InlineData("after:1", 60)]
    [InlineData("after:0.5", 30)]
    public void An_interstitial_is_ready_after_the_frames_its_behaviour_asks_for_counted_from_the_first_question(string behaviour, int frames)
    {
        var w = new AdWorld(With(behaviour));
        w.Ads.LoadInterstitial();
        // Loading time before the first question does not count.
        w.StepSeconds(2f);
        // This question starts the wait. The 120 frames stepped just before would have covered the
        // 60 of after:1 twice over.
        Assert.Equal(frames == 0, w.Ads.IsInterstitialReady());
        for (int f = 1; f <= frames; f++)
        {
            w.Step();
            Assert.Equal(f == frames, w.Ads.IsInterstitialReady());
        }
        Assert.Equal(InterstitialState.Ready, w.Ads.Interstitial);
    }

    [Fact]
    public void Never_means_nothing_is_ever_ready_and_no_banner_shows()
    {
        var w = new AdWorld(With("never"));
        w.Ads.LoadBanner();
        w.Ads.LoadInterstitial();
        for (int i = 0; i < 600; i++)
        {
            Assert.False(w.Ads.IsInterstitialReady());
            w.Step();
        }
        Assert.False(w.Ads.BannerShown);
        Assert.Equal(InterstitialState.Loading, w.Ads.Interstitial);
        w.Ads.ShowInterstitial();
        w.Step();
        // The count read after the step equals the one noted inside it, so the failure was
        // delivered during that step and not within ShowInterstitial.
        Assert.Equal(new[] { $"failed@{w.Frames}: no interstitial is ready" }, w.Heard);
    }

    [Fact]
    public void An_application_away_holds_the_wait_but_not_an_interstitial_on_the_screen()
    {
        var w = new AdWorld(With("after:1", closeAutomatically: true));
        w.Ads.LoadInterstitial();
        Assert.False(w.Ads.IsInterstitialReady());
        // Half a second here and half a second after the return make up the 1 s of after:1; the 5
        // s away between them must add nothing.
        w.StepSeconds(0.5f);
        w.Ads.ApplicationPaused(true);
        w.StepSeconds(5f);
        Assert.False(w.Ads.IsInterstitialReady());
        w.Ads.ApplicationPaused(false);
        w.StepSeconds(0.5f);
        Assert.True(w.Ads.IsInterstitialReady());

        // The game forwards its own pause hook, which the advert itself causes: the countdown still ends.
        w.Ads.ShowInterstitial();
        w.Ads.ApplicationPaused(true);
        w.StepSeconds(3f);
        Assert.Equal(InterstitialState.None, w.Ads.Interstitial);
    }

    [Fact]
    public void A_shown_interstitial_holds_the_game_until_its_close_button_then_gives_it_back()
    {
        var w = new AdWorld(With("ready"));
        // A scale other than 1 proves that closing brings back the value found at the show instead
        // of simply writing 1.
        w.Runtime.Time.TimeScale = 0.5f;
        w.Ads.LoadInterstitial();
        Assert.True(w.Ads.IsInterstitialReady());
        w.Step();
        double gameTime = w.Runtime.Time.Time;

        w.Ads.ShowInterstitial();
        Assert.Empty(w.Heard); // never inside the call
        Assert.Equal(InterstitialState.Showing, w.Ads.Interstitial);
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
        Assert.True(w.Audio.Paused);
        Assert.Equal(PauseCause.Advert, w.Runtime.PauseCauses);
        Assert.Equal(new[] { "Listener:pause True" }, w.Hooks.Where(h => h.Contains("pause")));

        w.Step();
        Assert.Equal(new[] { $"shown@{w.Frames}" }, w.Heard);

        // Three real seconds of countdown: 180 frames from the show, and the button is not there before.
        w.Step(178);
        // The single step before and these 178 make 179 frames, one short of the countdown's 180.
        // Close must refuse by returning false, and the next step makes the button available.
        Assert.False(w.Ads.CanClose);
        Assert.False(w.Ads.Close());
        w.Step();
        Assert.True(w.Ads.CanClose);
        // Game time has stood still since before the show because the scale is 0, while frames and
        // the countdown went on.
        Assert.Equal(gameTime, w.Runtime.Time.Time);
        w.StepSeconds(10f);
        // With closeAutomatically off, the end of the countdown only offers the button; ten more
        // seconds do not close anything.
        Assert.Equal(InterstitialState.Showing, w.Ads.Interstitial);

        // Close gives back the time scale, the audio and the pause inside the call. Only the
        // closed event waits for the next step.
        Assert.True(w.Ads.Close());
        Assert.Equal(0.5f, w.Runtime.Time.TimeScale);
        Assert.False(w.Audio.Paused);
        Assert.False(w.Runtime.IsPaused);
        Assert.Equal(new[] { "Listener:pause True", "Listener:pause False" }, w.Hooks.Where(h => h.Contains("pause")));
        w.Step();
        Assert.Equal($"closed@{w.Frames}", w.Heard[^1]);
        Assert.Equal(InterstitialState.None, w.Ads.Interstitial);
        // Showing uses the interstitial up: even under the ready behaviour another load is needed.
        Assert.False(w.Ads.IsInterstitialReady());
    }

    /// <summary>
    /// The first row meets all three conditions and closes; the others each break one of them, so a
    /// failing row points at the condition that is not checked.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void The_close_button_closes_on_a_press_and_release_on_it_once_the_countdown_is_over(bool countdownOver, bool downOnButton, bool upOnButton, bool closes)
    {
        var w = new AdWorld(With("ready"));
        var screen = new System.Numerics.Vector2(1280, 720);
        // The rectangle depends on the screen size, so the same size must go to the pointer calls
        // below.
        var button = AdService.CloseButtonRect(screen);
        var elsewhere = new System.Numerics.Vector2(640, 360);
        Assert.False(button.Contains(elsewhere));
        Assert.False(w.Ads.TakesPointer);
        w.Ads.LoadInterstitial();
        w.Ads.ShowInterstitial();
        Assert.True(w.Ads.TakesPointer);
        // 2.5 s leaves 30 of the 180 frames to run, so even a full click on the button must do
        // nothing.
        w.StepSeconds(countdownOver ? 3f : 2.5f);

        w.Ads.PointerDown(downOnButton ? button.Center : elsewhere, screen);
        w.Ads.PointerUp(upOnButton ? button.Center : elsewhere, screen);

        Assert.Equal(closes ? InterstitialState.None : InterstitialState.Showing, w.Ads.Interstitial);
        Assert.Equal(!closes, w.Ads.TakesPointer);
    }

    [Fact]
    public void What_the_game_paused_itself_stays_paused_after_the_interstitial()
    {
        var w = new AdWorld(With("ready", closeAutomatically: true));
        // Audio and runtime are paused before the advert, so the service has to restore what it
        // found and not just clear both.
        w.Audio.Paused = true;
        w.Runtime.Pause(true);
        w.Ads.LoadInterstitial();
        w.Ads.ShowInterstitial();
        w.StepSeconds(3.5f);
        Assert.Equal(InterstitialState.None, w.Ads.Interstitial);
        Assert.True(w.Audio.Paused);
        // Focus is the cause set by Runtime.Pause(true). The advert's cause was added beside it
        // and removed alone; a single paused flag could not keep the two apart.
        Assert.Equal(PauseCause.Focus, w.Runtime.PauseCauses);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
    }

    [Fact]
    public void An_interstitial_stays_over_a_scene_load_that_its_shown_handler_asks_for()
    {
        var w = new AdWorld(With("ready", closeAutomatically: true));
        var next = new Scene("Next", 1);
        var newcomer = new SceneObject("Newcomer");
        var hooks = new List<string>();
        newcomer.AddComponent<HookRecorder>().Log = hooks;
        next.Add(newcomer);
        // This runs during the step that delivers the shown event, so the scene changes while the
        // interstitial holds the game. The pause and the zero scale must survive the change.
        w.Ads.InterstitialShown += () => w.Runtime.Scenes.LoadBuilt(next);
        w.Ads.InterstitialClosed += () => w.Ads.LoadInterstitial();

        w.Ads.LoadInterstitial();
        w.Ads.ShowInterstitial();
        w.Step();
        Assert.Equal("Next", w.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(InterstitialState.Showing, w.Ads.Interstitial);
        Assert.True(w.Runtime.IsPaused);
        Assert.Equal(0f, w.Runtime.Time.TimeScale);

        // With the step already made this comes to 181 frames: the countdown ends at 180, which
        // leaves a frame for the closed event to reach its handler.
        w.StepSeconds(3f);
        Assert.False(w.Runtime.IsPaused);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        // The newcomer was not in the active scene when the pause began, yet it must get the
        // resume hook, since hooks go to the scene that is live at the close.
        Assert.Contains("Newcomer:pause False", hooks);
        // The closed handler loaded the next one, and the game goes on.
        Assert.Equal(InterstitialState.Ready, w.Ads.Interstitial);
    }

    [Fact]
    public void Showing_fails_with_nothing_ready_with_one_already_showing_and_by_the_fail_behaviour()
    {
        var w = new AdWorld(With("fail"));
        w.Ads.ShowInterstitial();
        w.Step();
        Assert.Equal($"failed@{w.Frames}: no interstitial is ready", Assert.Single(w.Heard));

        w.Ads.LoadInterstitial();
        Assert.True(w.Ads.IsInterstitialReady());
        w.Ads.ShowInterstitial();
        // A failed show must leave the game untouched: no pause, no change of scale, only the
        // event on the next step.
        Assert.False(w.Runtime.IsPaused);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        w.Step();
        Assert.Equal($"failed@{w.Frames}: the interstitial failed to show", w.Heard[^1]);
        // The failed attempt has used up the loaded interstitial.
        Assert.Equal(InterstitialState.None, w.Ads.Interstitial);

        // The behaviour can be changed on a running service, and the next load follows it.
        w.Ads.Behaviour = AdBehaviour.Ready;
        w.Ads.LoadInterstitial();
        w.Ads.ShowInterstitial();
        w.Ads.ShowInterstitial();
        w.Step();
        // Skip(2) passes over the two failures above. Both new events come in the one step, in the
        // order of the calls, and the second call does not disturb the interstitial on the screen.
        Assert.Equal(new[] { $"shown@{w.Frames}", $"failed@{w.Frames}: an interstitial is already showing" }, w.Heard.Skip(2));
    }

    /// <summary>
    /// The format is strict about case as well as length and characters: ABCDEF012 has nine hex
    /// digits and is refused for its capitals alone.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("00000000")]
    [InlineData("0000000000")]
    [InlineData("00000000g")]
    [InlineData("ABCDEF012")]
    [InlineData(" 00000000")]
    [InlineData("00000000\n")]
    public void A_bad_app_key_is_one_log_line_and_no_adverts(string key)
    {
        var w = new AdWorld(new AdSettings { AppKey = key, AppKeyOrigin = "adAppKey in settings.json", Behaviour = AdBehaviour.Ready }, initialize: false);
        w.Ads.Initialize();
        string line = Assert.Single(log);
        Assert.Contains("adAppKey in settings.json", line);
        Assert.Contains("9 lowercase hex", line);

        w.Ads.LoadBanner();
        w.Ads.LoadInterstitial();
        w.Step();
        Assert.False(w.Ads.BannerShown);
        Assert.False(w.Ads.IsInterstitialReady());
        Assert.False(w.Ads.ValidateIntegration());
        // Leaving out the lines about integration, all the calls after Initialize add just one
        // line between them, so a bad key does not flood the log.
        Assert.Equal(2, log.Count(l => !l.Contains("integration")));
    }

    [Fact]
    public void A_good_key_shows_the_banner_and_ad_free_takes_it_and_every_interstitial_away()
    {
        var w = new AdWorld(new AdSettings { AppKey = "0a1b2c3d4", Behaviour = AdBehaviour.Ready });
        w.Ads.LoadBanner();
        w.Ads.LoadInterstitial();
        Assert.True(w.Ads.BannerShown);
        Assert.True(w.Ads.IsInterstitialReady());
        Assert.True(w.Ads.ValidateIntegration());

        // Switching adverts off works at once, without a step: the banner goes, the ready
        // interstitial is dropped and later loads are ignored.
        w.Ads.AdvertsOff = true;
        Assert.False(w.Ads.BannerShown);
        Assert.False(w.Ads.IsInterstitialReady());
        w.Ads.LoadInterstitial();
        Assert.False(w.Ads.IsInterstitialReady());
        Assert.False(w.Ads.ValidateIntegration());

        // The same switch set in the settings must work from the start, before anything was
        // loaded.
        var free = new AdWorld(new AdSettings { AdvertsOff = true, Behaviour = AdBehaviour.Ready });
        free.Ads.LoadBanner();
        free.Ads.LoadInterstitial();
        Assert.False(free.Ads.BannerShown);
        Assert.False(free.Ads.IsInterstitialReady());
    }

    /// <summary>Subscribes a handler that throws.</summary>
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Must be set before the component is enabled, because OnEnable subscribes through it.
        /// </summary>
        public AdService Ads = null!;
        protected internal override void OnEnable() => Ads.InterstitialShown += Fail;
        protected internal override void OnDisable() => Ads.InterstitialShown -= Fail;
        private void Fail() => throw new InvalidOperationException("broken handler");
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_disabled_and_the_others_still_hear_the_event()
    {
        var w = new AdWorld(With("ready", closeAutomatically: true));
        var obj = new SceneObject("Broken");
        var thrower = obj.AddComponent<Thrower>();
        thrower.Ads = w.Ads;
        w.World.Scene.Add(obj);
        // Subscribed after the thrower, so it is heard only if the service goes on past the
        // exception; a plain multicast call would stop there.
        w.Ads.InterstitialShown += () => w.Heard.Add("after the broken one");

        w.Ads.LoadInterstitial();
        w.Ads.ShowInterstitial();
        w.Step();

        Assert.Contains("after the broken one", w.Heard);
        Assert.False(thrower.Enabled);
        // The capital in "Broken" matches the object's name and not the exception text, so the
        // line has to say whose handler failed.
        Assert.Contains("Broken", Assert.Single(log, l => l.Contains("broken handler")));
    }

    [Fact]
    public void The_service_allocates_nothing_per_frame_while_loading_or_showing()
    {
        var w = new AdWorld(With("after:100"));
        w.Ads.LoadInterstitial();
        w.Ads.IsInterstitialReady();
        w.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Advance is called directly so that the rest of the runtime's frame is not measured; the
        // steps before it get first-use allocations out of the way. after:100 needs 6000 frames,
        // so the service is still loading throughout.
        for (int i = 0; i < 1000; i++) w.Ads.Advance(w.Runtime.Time);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        w.Ads.Behaviour = AdBehaviour.Ready;
        // Off and on again drops the load still waiting under after:100, so the next one starts
        // afresh under the ready behaviour.
        w.Ads.AdvertsOff = true;
        w.Ads.AdvertsOff = false;
        w.Ads.LoadInterstitial();
        w.Ads.ShowInterstitial();
        // Delivers the shown event before the measuring starts, since the handler in AdWorld
        // builds a string.
        w.Step();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) w.Ads.Advance(w.Runtime.Time);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(InterstitialState.Showing, w.Ads.Interstitial);
    }

    /// <summary>
    /// The text must survive the round trip through ToString unchanged. Kinds without a wait carry
    /// 0 seconds, and 3600 is the largest wait accepted, as 3601 is refused below.
    /// </summary>
    [Theory]
    [InlineData("ready", AdFill.Ready, 0f)]
    [InlineData("never", AdFill.Never, 0f)]
    [InlineData("fail", AdFill.Fail, 0f)]
    [InlineData("after:2", AdFill.After, 2f)]
    [InlineData("after:0.25", AdFill.After, 0.25f)]
    [InlineData("after:3600", AdFill.After, 3600f)]
    public void Behaviours_read_as_written(string text, AdFill fill, float seconds)
    {
        Assert.True(AdBehaviour.TryParse(text, out var b));
        Assert.Equal(new AdBehaviour(fill, seconds), b);
        Assert.Equal(text, b.ToString());
    }

    /// <summary>
    /// Parsing is exact: case counts, spaces and exponents are refused, and "1,5" must not pass as
    /// 1.5 or 15 under some culture's number rules.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Ready")]
    [InlineData("after")]
    [InlineData("after:")]
    [InlineData("after:-1")]
    [InlineData("after:3601")]
    [InlineData("after:1e3")]
    [InlineData("after:NaN")]
    [InlineData("after:1,5")]
    [InlineData("after: 2")]
    [InlineData("sometimes")]
    public void Anything_else_is_not_a_behaviour(string text) => Assert.False(AdBehaviour.TryParse(text, out _));
}
