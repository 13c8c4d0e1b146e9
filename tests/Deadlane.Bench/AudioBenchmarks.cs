using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Audio;

namespace Deadlane.Bench;

/// <summary>
/// Frames of a loud scene: 40 zombie voices groaning on loops and one-shot bites started and ending every
/// few frames, on the silent backend. The voice pool is made once, so a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private GameRuntime runtime = null!;
    private AudioSource[] sources = null!;
    private AudioClip bite = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var bank = new SoundBank();
        bite = bank.Get(SoundBank.ZombieBite2);
        runtime = new GameRuntime(seed: 1);
        AudioService.Install(runtime);
        var scene = new Scene("Bench");
        sources = new AudioSource[40];
        for (int i = 0; i < sources.Length; i++)
        {
            var obj = new SceneObject($"zombie{i}");
            sources[i] = obj.AddComponent<AudioSource>();
            sources[i].Clip = bank.Get(i % 2 == 0 ? SoundBank.ZombieGroan1 : SoundBank.ZombieGroan2);
            sources[i].Loop = true;
            scene.Add(obj);
        }
        runtime.Scenes.LoadNow(scene);
        foreach (var s in sources) s.Play();
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // A bite every third frame: voices start and end all the time, as in a fight.
        if (++frame % 3 == 0) sources[frame % sources.Length].PlayOneShot(bite, 0.8f);
        runtime.Step(1f / 60f);
    }
}
