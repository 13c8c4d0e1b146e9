/*
 * Runs the shipped menu and levels on the headless audio backend and checks their music by
 * comparing the scene's one source in the music group with the voice the backend holds for its
 * clip. Time passes only through Step, so playback positions can be computed from frame counts.
 * Each case loads its scene first, in a host of its own whose volumes are set below full, so that
 * a missing factor shows in the result.
 */
using Deadlane.Engine.Audio;
using Deadlane.Engine.Input;
using Deadlane.Engine.Storage;
using Deadlane.Game.Audio;
using Deadlane.Game.Flow;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Play;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Audio;

/// <summary>The music of the shipped menu and levels: its loop, its group, and the game's pause holding it.</summary>
[Collection("Static state")]
public sealed class MusicTests : IDisposable
{
    private readonly GameHost host;

    public MusicTests()
    {
        PlayWorld.ResetSharedState();
        host = GameHost.Create(new HostSettings
        {
            AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Seed = 3, Player = new() { Volume = 0.8f, MusicVolume = 0.5f },
        });
    }

    public void Dispose()
    {
        host.Dispose();
        PlayWorld.ResetSharedState();
    }

    private HeadlessAudioBackend Backend => (HeadlessAudioBackend)host.Audio.Backend;

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) host.Runtime.Step(GameHost.HeadlessFrame);
    }

    /// <summary>
    /// Single throws when the clip has no voice or more than one, so each use also checks that the
    /// music sounds exactly once.
    /// </summary>
    private HeadlessVoice Music(string clip) => Backend.Sounding.Single(v => v.Clip.Name == clip);

    [Theory]
    [InlineData("Menu", SoundBank.MenuMusic)]
    [InlineData("Level1", SoundBank.LevelMusic)]
    [InlineData("Level2", SoundBank.LevelMusic)]
    [InlineData("Level3", SoundBank.LevelMusic)]
    public void The_scene_plays_its_music_from_the_start_on_the_music_volume(string scene, string clip)
    {
        Assert.True(host.Runtime.Scenes.LoadNow(scene), host.Runtime.Scenes.LastError);
        Step();

        var source = host.Runtime.Scenes.ActiveScene!.FindObjectsOfType<AudioSource>().Single(s => s.Group == MixGroup.Music);
        Assert.Equal((clip, true), (source.Clip!.Name, source.Loop));
        Assert.True(source.IsPlaying);
        // The source's own volume times music times main: a source at 1 is heard at 0.4.
        Assert.Equal(source.Volume * 0.5f * 0.8f, Music(clip).Volume, 5);

        host.Settings.MusicVolume = 0f;
        Assert.Equal(0f, Music(clip).Volume);
        Assert.True(source.IsPlaying, "a silenced group still plays on, so turning it up again picks the music up where it is");
    }

    [Fact]
    public void The_menu_music_comes_round_without_end()
    {
        Assert.True(host.Runtime.Scenes.LoadNow("Menu"), host.Runtime.Scenes.LastError);
        var clip = host.Sounds.Get(SoundBank.MenuMusic);
        // Rounded up, so each run of this many frames covers at least one whole pass at 60 frames
        // a second. Two runs and 30 frames more end inside the third pass: an 8 s clip would take
        // 990 frames, or 16.5 s.
        int frames = (int)Math.Ceiling(clip.Length * 60f);
        Step(frames * 2 + 30);
        var voice = Music(SoundBank.MenuMusic);
        Assert.Equal(3, voice.Plays);
    }

    [Fact]
    public void The_level_music_holds_with_the_pause_and_goes_on_after_it()
    {
        Assert.True(host.Runtime.Scenes.LoadNow("Level1"), host.Runtime.Scenes.LastError);
        Step(5);
        var source = host.Runtime.Scenes.ActiveScene!.FindObjectsOfType<AudioSource>().Single(s => s.Group == MixGroup.Music);
        var pause = host.Runtime.Scenes.ActiveScene!.FindObjectsOfType<PauseManager>().Single();

        PressPause();
        Assert.True(pause.isPaused);
        Assert.True(Backend.Paused);
        float held = source.PlaybackTime;
        Step(60);
        Assert.Equal(held, source.PlaybackTime);
        Assert.True(source.IsPlaying);

        PressPause();
        Assert.False(Backend.Paused);
        float resumed = source.PlaybackTime;
        // Already past the held position, because PressPause steps frames of its own after the
        // pause is lifted.
        Assert.True(resumed > held);
        Step(30);
        Assert.Equal(resumed + 30 / 60f, source.PlaybackTime, 3);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that the next call counts as a
    /// new press.
    /// </summary>
    private void PressPause()
    {
        host.Input.Devices.SetKey(Key.Escape, true);
        Step();
        host.Input.Devices.SetKey(Key.Escape, false);
        Step();
    }
}
