using Deadlane.Engine.Assets;
using Deadlane.Engine.Audio;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tests.Support;

namespace Deadlane.Engine.Tests.Audio;

/// <summary>A live scene with audio installed on a headless backend, stepped at 60 frames per second.</summary>
internal sealed class AudioWorld
{
    public AudioWorld()
    {
        Audio = AudioService.Install(World.Runtime, Backend);
        World.Start();
    }

    public TestWorld World { get; } = new();
    public HeadlessAudioBackend Backend { get; } = new();
    public AudioService Audio { get; }

    public AudioSource Source(string name = "Speaker")
    {
        var obj = new SceneObject(name);
        var source = obj.AddComponent<AudioSource>();
        World.Scene.Add(obj);
        return source;
    }

    /// <summary>A clip of <paramref name="seconds"/> at 44100 Hz (a quiet tone; the engine does not look at the samples).</summary>
    public static AudioClip Clip(string name, double seconds)
    {
        var samples = new float[(int)Math.Round(seconds * AudioClip.DefaultSampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.1f * MathF.Sin(i * 0.05f);
        return new AudioClip(name, samples);
    }

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>The clip names the backend is sounding now, in slot order.</summary>
    public string[] Sounding() => Backend.Sounding.Select(v => v.Clip.Name).ToArray();
}
