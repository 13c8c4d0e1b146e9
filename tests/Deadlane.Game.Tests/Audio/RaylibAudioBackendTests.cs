using Deadlane.Desktop.Audio;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Audio;

namespace Deadlane.Game.Tests.Audio;

/// <summary>
/// The desktop backend on this machine. Opening the audio device needs no window, so this runs headless;
/// without a sound card raylib's device stays closed and the backend must stay silent without crashing
/// (an alias of raylib's invalid sound would bring the process down). With a device, the overlapping
/// one-shots must really sound at once, each on its own alias.
/// </summary>
[Collection("Static state")]
public sealed class RaylibAudioBackendTests
{
    private static readonly SoundBank Bank = new();

    [Fact]
    public void The_desktop_backend_plays_the_games_timeline_or_stays_silent_saying_so_once()
    {
        var log = new List<string>();
        Action<LogLevel, string> sink = (_, message) => log.Add(message);
        bool echo = DebugLog.EchoToStandardError;
        DebugLog.EchoToStandardError = false;
        DebugLog.AddSink(sink);
        try
        {
            using var backend = new RaylibAudioBackend();
            Assert.Throws<InvalidOperationException>(() => new RaylibAudioBackend());

            var runtime = new GameRuntime(1);
            var audio = AudioService.Install(runtime, backend);
            var scene = new Scene("Speakers");
            var obj = new SceneObject("Dog");
            var source = obj.AddComponent<AudioSource>();
            scene.Add(obj);
            runtime.Scenes.LoadNow(scene);

            var bark = Bank.Get(SoundBank.DogBark1);
            source.PlayOneShot(bark);
            source.PlayOneShot(bark);
            source.Clip = Bank.Get(SoundBank.ZombieGroan3);
            source.Play();
            source.Volume = 0.5f;
            runtime.Step(1f / 60f);
            if (backend.DeviceReady)
            {
                Thread.Sleep(30);
                Assert.True(backend.IsSounding(0) && backend.IsSounding(1) && backend.IsSounding(2), "the two barks and the groan sound together");
            }

            audio.Paused = true;
            source.Pitch = 0f;
            source.Pitch = 1.2f;
            runtime.Step(1f / 60f);
            Assert.True(source.IsPlaying);
            if (backend.DeviceReady) Assert.False(backend.IsSounding(2));
            audio.Paused = false;

            for (int i = 0; i < 120 && source.IsPlaying; i++) runtime.Step(1f / 60f);
            Assert.False(source.IsPlaying);
            Assert.Equal(0, audio.ActiveVoices);

            int silentNotes = log.Count(m => m.Contains("no audio device"));
            Assert.Equal(backend.DeviceReady ? 0 : 1, silentNotes);
        }
        finally
        {
            DebugLog.RemoveSink(sink);
            DebugLog.EchoToStandardError = echo;
        }
    }
}
