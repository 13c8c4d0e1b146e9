/*
 * Drives audio sources through a live scene on a headless backend and measures sounds in frames,
 * 60 to the second. A test starts clips, steps the world, then compares what the source reports
 * with the backend's sounding voices and often the service's voice count, so a voice released in
 * one place but not the other shows up. Sources in one world share the service's pause, master
 * volume and voice limit, while each test builds a fresh world. Log messages are checked through
 * Capture, which hooks the static debug log.
 */
using Deadlane.Engine.Assets;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tests.Audio;

// Some cases write to the debug log and watch it.
[Collection("Static state")]
public class AudioSourceTests
{
    /// <summary>
    /// Half lasts 30 frames and Second 60, which is where the step counts below come from. Tests
    /// tell voices apart by these instances as well as by name.
    /// </summary>
    private static readonly AudioClip Half = AudioWorld.Clip("Half", 0.5);
    private static readonly AudioClip Second = AudioWorld.Clip("Second", 1.0);

    [Fact]
    public void Two_one_shots_sound_together_and_the_source_plays_until_the_longer_ends()
    {
        var w = new AudioWorld();
        var source = w.Source();
        source.PlayOneShot(Second);
        source.PlayOneShot(Half);
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { "Second", "Half" }, w.Sounding());

        // Half is still sounding after 29 frames and gone on the 30th. Testing both sides of the
        // boundary catches a sound that ends one frame early or late; Second gets the same check
        // at 59 and 60.
        w.Step(29);
        Assert.Equal(new[] { "Second", "Half" }, w.Sounding());
        w.Step();
        Assert.Equal(new[] { "Second" }, w.Sounding());
        Assert.True(source.IsPlaying);

        w.Step(29);
        Assert.True(source.IsPlaying);
        w.Step();
        Assert.False(source.IsPlaying);
        Assert.Empty(w.Sounding());
        Assert.Equal(0, w.Audio.ActiveVoices);
    }

    [Fact]
    public void The_same_clip_started_twice_at_once_is_two_voices()
    {
        // A hit that leaves health above zero starts the damage cry twice in the same moment.
        var w = new AudioWorld();
        var source = w.Source();
        source.PlayOneShot(Half);
        source.PlayOneShot(Half);
        Assert.Equal(new[] { "Half", "Half" }, w.Sounding());
        w.Step(30);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_own_clip_in_its_voice_and_leaves_one_shots_alone()
    {
        var w = new AudioWorld();
        var source = w.Source();
        source.Clip = Second;
        source.Play();
        w.Step(30);
        // The time is a sum of 1/60 s steps, so it is compared to three decimals and not exactly.
        Assert.Equal(0.5f, source.PlaybackTime, 3);
        source.PlayOneShot(Half);

        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
        // Play reuses the voice the own clip already holds: one voice with two plays, still ahead
        // of the one-shot in slot order. Taking a new voice would leave two entries for Second,
        // and Single would fail.
        var own = Assert.Single(w.Backend.Sounding, v => v.Clip == Second);
        Assert.Equal(2, own.Plays);
        Assert.Equal(new[] { "Second", "Half" }, w.Sounding());

        // The restart runs a full second from the second Play; the one-shot ends on its own half second.
        w.Step(30);
        Assert.Equal(new[] { "Second" }, w.Sounding());
        // 30 of the restarted clip's 60 frames are used up here, so it must last 29 more and end
        // on the next. Had the first Play's half second still counted, it would already be over.
        w.Step(29);
        Assert.True(source.IsPlaying);
        w.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_silences_the_own_clip_and_every_one_shot_at_once()
    {
        var w = new AudioWorld();
        var source = w.Source();
        var other = w.Source("Other");
        source.Clip = Second;
        source.Play();
        source.PlayOneShot(Half);
        other.PlayOneShot(Half);
        // A few frames move the playback time off zero, so the zero read after Stop shows a real
        // reset.
        w.Step(5);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        // The remaining Half belongs to the other source, since Stop reaches only the voices of
        // the source it is called on.
        Assert.Equal(new[] { "Half" }, w.Sounding());
        Assert.True(other.IsPlaying);
    }

    [Fact]
    public void The_global_pause_holds_every_sound_and_keeps_it_playing_until_lifted()
    {
        var w = new AudioWorld();
        var source = w.Source();
        source.Clip = Second;
        source.Play();
        w.Step(15);

        w.Audio.Paused = true;
        Assert.True(w.Backend.Paused);
        // A one-shot started during the pause still takes a voice, but its time does not run. Ten
        // seconds of frames would otherwise finish both clips.
        source.PlayOneShot(Half);
        w.Step(600);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.PlaybackTime, 3);
        Assert.Equal(new[] { "Second", "Half" }, w.Sounding());

        w.Audio.Paused = false;
        Assert.False(w.Backend.Paused);
        // Both sounds resume from where they were held: Half needs its full 30 frames, while
        // Second goes from 0.25 s to 0.75 s and needs 15 more.
        w.Step(30);
        Assert.Equal(new[] { "Second" }, w.Sounding());
        w.Step(15);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Sound_runs_on_the_real_clock_so_time_scale_zero_does_not_hold_it()
    {
        var w = new AudioWorld();
        var source = w.Source();
        // With scaled time, thirty frames at scale zero would add up to nothing and the sound
        // would never end.
        w.World.Runtime.Time.TimeScale = 0f;
        source.PlayOneShot(Half);
        w.Step(30);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volume_and_pitch_reach_the_backend_for_sounds_already_playing()
    {
        var w = new AudioWorld();
        var source = w.Source();
        source.Volume = 0.8f;
        source.Clip = Second;
        source.Play();
        // A one-shot's own factor multiplies the source volume: 0.8 * 0.5 = 0.4. The factor stays
        // with the voice, so lowering the source to 0.5 later gives 0.5 * 0.5 = 0.25.
        source.PlayOneShot(Second, 0.5f);
        Assert.Equal(new[] { 0.8f, 0.4f }, w.Backend.Sounding.Select(v => v.Volume));
        Assert.All(w.Backend.Sounding, v => Assert.Equal(1f, v.Pitch));

        source.Volume = 0.5f;
        source.Pitch = 2f;
        Assert.Equal(new[] { 0.5f, 0.25f }, w.Backend.Sounding.Select(v => v.Volume));
        Assert.All(w.Backend.Sounding, v => Assert.Equal(2f, v.Pitch));

        // At pitch 2 a one-second clip is over in half a second.
        w.Step(29);
        Assert.True(source.IsPlaying);
        w.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_master_volume_scales_every_voice_now_and_every_later_one()
    {
        var w = new AudioWorld();
        var source = w.Source();
        source.Volume = 0.8f;
        source.Clip = Second;
        source.Play();

        // The backend hears source volume times one-shot factor times master. Here that is 0.8 *
        // 0.5 = 0.4; with the source at 1 below, the own clip gets 0.5 and the one-shot 1 * 0.5 *
        // 0.5 = 0.25.
        w.Audio.MasterVolume = 0.5f;
        Assert.Equal(0.4f, Assert.Single(w.Backend.Sounding).Volume, 5);

        source.PlayOneShot(Half, 0.5f);
        source.Volume = 1f;
        Assert.Equal(new[] { 0.5f, 0.25f }, w.Backend.Sounding.Select(v => v.Volume));

        w.Audio.MasterVolume = 0f;
        Assert.All(w.Backend.Sounding, v => Assert.Equal(0f, v.Volume));
        // Unlike a source's volume, which is clamped, a master volume out of range or NaN is
        // refused, and the value set before it stays in force.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Audio.MasterVolume = 1.2f);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Audio.MasterVolume = float.NaN);
        Assert.Equal(0f, w.Audio.MasterVolume);
    }

    [Theory]
    [InlineData(0.25f, 0.25f, 1.5f, 1.5f)]
    [InlineData(1.5f, 1f, 5f, 3f)]
    [InlineData(-1f, 0f, -2f, 0f)]
    public void Volume_and_pitch_are_clamped_to_their_ranges(float volume, float expectedVolume, float pitch, float expectedPitch)
    {
        var source = new AudioWorld().Source();
        source.Volume = volume;
        source.Pitch = pitch;
        Assert.Equal(expectedVolume, source.Volume);
        Assert.Equal(expectedPitch, source.Pitch);
    }

    [Fact]
    public void A_one_shot_louder_than_full_volume_reaches_the_backend_at_full_volume()
    {
        var w = new AudioWorld();
        var source = w.Source();
        source.Volume = 0.6f;
        source.PlayOneShot(Half, 3f);
        // The product is 0.6 * 3 = 1.8, and it is the product that is capped. Capping the factor
        // first would give 0.6.
        Assert.Equal(1f, Assert.Single(w.Backend.Sounding).Volume);
    }

    [Fact]
    public void Pitch_zero_holds_a_sound_without_ending_it()
    {
        var w = new AudioWorld();
        var source = w.Source();
        source.Pitch = 0f;
        source.PlayOneShot(Half);
        // 120 frames are four times the clip's length, yet at pitch 0 no playback time builds up,
        // so a full 30 frames are still needed once the pitch is 1.
        w.Step(120);
        Assert.True(source.IsPlaying);
        source.Pitch = 1f;
        w.Step(30);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_own_clip_starts_over_until_stopped()
    {
        var w = new AudioWorld();
        var source = w.Source();
        source.Clip = Half;
        source.Loop = true;
        source.Play();
        // 75 frames are 1.25 s: two full passes of the half-second clip and 0.25 s of a third,
        // hence three plays counted on one voice.
        w.Step(75);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.PlaybackTime, 3);
        Assert.Equal(3, Assert.Single(w.Backend.Sounding).Plays);

        source.Loop = false;
        // Turning Loop off does not cut the current pass. It runs out its remaining 0.25 s, or 15
        // frames, and then is not started again.
        w.Step(15);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_or_loading_another_scene_stops_its_sounds()
    {
        var w = new AudioWorld();
        var a = w.Source("A");
        var b = w.Source("B");
        a.PlayOneShot(Second);
        b.PlayOneShot(Second);

        a.SceneObject.SetActive(false);
        Assert.False(a.IsPlaying);
        // Only the deactivated object's voice is released; b keeps sounding until the reload
        // unloads its scene.
        Assert.Equal(1, w.Audio.ActiveVoices);

        w.World.Reload();
        Assert.False(b.IsPlaying);
        Assert.Equal(0, w.Audio.ActiveVoices);
        Assert.Empty(w.Sounding());
    }

    [Fact]
    public void An_inactive_source_does_not_play_and_an_enabled_play_on_awake_one_does()
    {
        var w = new AudioWorld();
        var source = w.Source();
        source.Clip = Half;
        source.Enabled = false;
        // Two refused starts must leave a single log line, so a source asked to play every frame
        // does not flood the log.
        var log = Capture(() =>
        {
            source.Play();
            source.PlayOneShot(Half);
        });
        Assert.False(source.IsPlaying);
        Assert.Empty(w.Sounding());
        Assert.Equal(new[] { "audio: AudioSource on 'Speaker' is not active and cannot play" }, log);

        // PlayOnAwake is set while the source is disabled, so it is the enabling on the next line
        // that starts the clip. The earlier refused calls are not queued: only one Half sounds.
        source.PlayOnAwake = true;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { "Half" }, w.Sounding());
    }

    [Fact]
    public void A_copy_of_a_playing_source_starts_silent_and_leaves_the_original_playing()
    {
        var w = new AudioWorld();
        var source = w.Source();
        source.Clip = Second;
        source.Play();
        source.PlayOneShot(Half);

        // The copy takes the source's settings but must not take its live voices. Playing and
        // stopping the copy would otherwise silence the original, which the last two checks rule
        // out.
        var copy = w.World.Runtime.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        copy.PlayOneShot(Half);
        copy.Stop();
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { "Second", "Half" }, w.Sounding());
    }

    [Fact]
    public void A_clip_without_samples_plays_for_no_time()
    {
        var w = new AudioWorld();
        var source = w.Source();
        // A clip of length zero leaves no voice behind at all, so nothing has to be stepped before
        // the source reads as silent.
        source.Clip = new AudioClip("Nothing");
        source.Play();
        source.PlayOneShot(new AudioClip("Nothing either"));
        Assert.False(source.IsPlaying);
        Assert.Empty(w.Sounding());
    }

    [Fact]
    public void Past_the_voice_limit_the_oldest_sound_gives_way_and_its_source_hears_it()
    {
        var w = new AudioWorld();
        var first = w.Source("First");
        var rest = w.Source("Rest");
        first.PlayOneShot(Half);
        w.Step();
        var log = Capture(() =>
        {
            // With First's sound already running, MaxVoices more starts make one too many. The
            // last start takes the place of the oldest sound, so exactly one cut is counted and
            // every voice left plays Second.
            for (int i = 0; i < AudioService.MaxVoices; i++) rest.PlayOneShot(Second);
        });

        Assert.False(first.IsPlaying);
        Assert.Equal(new[] { "audio: more than 64 sounds at once; 'Half' on AudioSource on 'First' was cut short (further cuts in this scene are counted, not logged)" }, log);
        Assert.Equal(1, w.Audio.CutSounds);
        Assert.Equal(AudioService.MaxVoices, w.Audio.ActiveVoices);
        Assert.All(w.Backend.Sounding, v => Assert.Same(Second, v.Clip));
        // The remaining sounds began in the same frame and last 60 frames, so they end together
        // and give back all their voices.
        w.Step(60);
        Assert.False(rest.IsPlaying);
        Assert.Equal(0, w.Audio.ActiveVoices);
    }

    [Fact]
    public void Installing_twice_returns_the_service_and_refuses_a_second_backend()
    {
        var w = new AudioWorld();
        // Asking again with no backend, or with the one already in use, returns the installed
        // service. A different backend is an error, since the running service would not be using
        // it.
        Assert.Same(w.Audio, AudioService.Install(w.World.Runtime));
        Assert.Same(w.Audio, AudioService.Install(w.World.Runtime, w.Backend));
        Assert.Throws<InvalidOperationException>(() => AudioService.Install(w.World.Runtime, new HeadlessAudioBackend()));
    }

    [Fact]
    public void A_source_in_a_runtime_without_audio_is_one_error_naming_the_service_and_stays_silent()
    {
        var world = new Support.TestWorld().Start();
        var obj = new SceneObject("Lonely");
        var source = obj.AddComponent<AudioSource>();
        var log = Capture(() =>
        {
            // Adding the object to a started scene runs OnCreate, which fails for want of the
            // service. The failure is logged and the component disabled instead of the exception
            // reaching the caller, and the PlayOneShot after it must not throw either.
            world.Scene.Add(obj);
            source.PlayOneShot(Half);
        });
        // The log may hold other lines, so only failure lines are counted; a second failure from
        // PlayOneShot would break the Single.
        string error = Assert.Single(log, l => l.Contains("failed in"));
        Assert.Contains("AudioSource failed in OnCreate", error);
        Assert.Contains("no AudioService service is registered", error);
        Assert.False(source.Enabled);
        Assert.False(source.IsPlaying);
        Assert.Null(world.Runtime.Get<AudioService>());
    }

    /// <summary>
    /// Runs the action with a sink attached and returns the messages logged meanwhile, without
    /// their levels. The sink and the echo setting are static, so both are put back in a finally
    /// block; otherwise a failing action would leave its sink attached for later tests.
    /// </summary>
    private static List<string> Capture(Action action)
    {
        var log = new List<string>();
        Action<LogLevel, string> sink = (_, message) => log.Add(message);
        bool echo = DebugLog.EchoToStandardError;
        DebugLog.EchoToStandardError = false;
        DebugLog.AddSink(sink);
        try { action(); }
        finally
        {
            DebugLog.RemoveSink(sink);
            DebugLog.EchoToStandardError = echo;
        }
        return log;
    }
}
