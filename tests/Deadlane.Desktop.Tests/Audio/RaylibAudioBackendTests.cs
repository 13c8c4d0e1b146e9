using Deadlane.Desktop.Audio;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Audio;

namespace Deadlane.Desktop.Tests.Audio;

/// <summary>
/// The desktop backend on this machine. Opening the audio device needs no window, so these run headless. Without a
/// sound card raylib's device stays closed and the backend must stay silent without crashing (an alias of raylib's
/// invalid sound would bring the process down) while the game's voices keep their timeline. With a device, the
/// overlapping one-shots must really sound at once, each on a sound of its own (one raylib sound played twice
/// restarts); that test reports itself skipped on a machine that shows no device.
/// </summary>
[Collection("Static state")]
public sealed class RaylibAudioBackendTests
{
    private static readonly SoundBank Bank = new();

    private sealed class Speakers
    {
        public readonly GameRuntime Runtime = new(1);
        public readonly AudioService Audio;
        public readonly AudioSource Source;

        public Speakers(RaylibAudioBackend backend)
        {
            Audio = AudioService.Install(Runtime, backend);
            var scene = new Scene("Speakers");
            var obj = new SceneObject("Dog");
            Source = obj.AddComponent<AudioSource>();
            scene.Add(obj);
            Runtime.Scenes.LoadNow(scene);
        }

        /// <summary>Two barks over each other and a groan on the looping voice, heard from the next frame.</summary>
        public void PlayTogether()
        {
            var bark = Bank.Get(SoundBank.DogBark1);
            Source.PlayOneShot(bark);
            Source.PlayOneShot(bark);
            Source.Clip = Bank.Get(SoundBank.ZombieGroan3);
            Source.Play();
            Source.Volume = 0.5f;
            Runtime.Step(1f / 60f);
        }
    }

    private static List<string> QuietLog(out Action restore)
    {
        var log = new List<string>();
        Action<LogLevel, string> sink = (_, message) => log.Add(message);
        bool echo = DebugLog.EchoToStandardError;
        DebugLog.EchoToStandardError = false;
        DebugLog.AddSink(sink);
        restore = () =>
        {
            DebugLog.RemoveSink(sink);
            DebugLog.EchoToStandardError = echo;
        };
        return log;
    }

    [Fact]
    public void The_desktop_backend_keeps_the_games_timeline_and_without_a_device_stays_silent_saying_so_once()
    {
        var log = QuietLog(out var restore);
        try
        {
            using var backend = new RaylibAudioBackend();
            Assert.Throws<InvalidOperationException>(() => new RaylibAudioBackend());
            var s = new Speakers(backend);
            s.PlayTogether();

            s.Audio.Paused = true;
            s.Source.Pitch = 0f;
            s.Source.Pitch = 1.2f;
            s.Runtime.Step(1f / 60f);
            Assert.True(s.Source.IsPlaying);
            s.Audio.Paused = false;

            for (int i = 0; i < 120 && s.Source.IsPlaying; i++) s.Runtime.Step(1f / 60f);
            Assert.False(s.Source.IsPlaying);
            Assert.Equal(0, s.Audio.ActiveVoices);

            int silentNotes = log.Count(m => m.Contains("no audio device"));
            Assert.Equal(backend.DeviceReady ? 0 : 1, silentNotes);
            if (!backend.DeviceReady) Assert.False(backend.IsSounding(0) || backend.IsSounding(1) || backend.IsSounding(2));
        }
        finally
        {
            restore();
        }
    }

    /// <summary>
    /// Raylib marks a sound as playing when it is started, before its mixer has read a sample, and clears the mark
    /// only when the whole sound has been read or it is paused or stopped: right after the frame that started them,
    /// long before a bark ends, all three must show as sounding, with no waiting for the mixer.
    /// </summary>
    [AudioDeviceFact]
    public void Overlapping_one_shots_sound_at_once_and_a_pause_holds_them()
    {
        var log = QuietLog(out var restore);
        try
        {
            using var backend = new RaylibAudioBackend();
            Assert.True(backend.DeviceReady, $"the machine shows an audio device, but raylib could not open it: {string.Join(" / ", log)}");
            var s = new Speakers(backend);
            s.PlayTogether();
            Assert.True(backend.IsSounding(0) && backend.IsSounding(1) && backend.IsSounding(2), "the two barks and the groan sound together");

            s.Audio.Paused = true;
            s.Runtime.Step(1f / 60f);
            Assert.False(backend.IsSounding(0) || backend.IsSounding(1) || backend.IsSounding(2), "a paused game keeps sounding");
            s.Audio.Paused = false;
            s.Runtime.Step(1f / 60f);
            Assert.True(backend.IsSounding(2), "the groan goes on after the pause");
        }
        finally
        {
            restore();
        }
    }
}
