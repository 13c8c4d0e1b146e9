using Deadlane.Engine.Assets;

namespace Deadlane.Engine.Audio;

/// <summary>
/// The backend of runs without a sound card: it makes no sound and keeps, per slot, what the service last
/// told it (clip, volume, pitch, how often the slot was started) and whether everything is paused, so tests
/// can see what would be heard. Contract: as <see cref="IAudioBackend"/>; allocation-free after construction.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly AudioClip?[] clips = new AudioClip?[AudioService.MaxVoices];
    private readonly float[] volumes = new float[AudioService.MaxVoices];
    private readonly float[] pitches = new float[AudioService.MaxVoices];
    private readonly int[] plays = new int[AudioService.MaxVoices];

    public bool Paused { get; private set; }

    /// <summary>Plays started since construction, restarts and loop turns included.</summary>
    public int PlayCalls { get; private set; }

    /// <summary>The slots that would sound now (ignoring the pause), in slot order.</summary>
    public IEnumerable<HeadlessVoice> Sounding
    {
        get
        {
            for (int i = 0; i < clips.Length; i++)
                if (clips[i] is { } clip) yield return new HeadlessVoice(i, clip, volumes[i], pitches[i], plays[i]);
        }
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch)
    {
        if (!ReferenceEquals(clips[voice], clip)) plays[voice] = 0;
        clips[voice] = clip;
        volumes[voice] = volume;
        pitches[voice] = pitch;
        plays[voice]++;
        PlayCalls++;
    }

    public void Stop(int voice)
    {
        clips[voice] = null;
        plays[voice] = 0;
    }

    public void SetVolume(int voice, float volume) => volumes[voice] = volume;
    public void SetPitch(int voice, float pitch) => pitches[voice] = pitch;
    public void SetPaused(bool paused) => Paused = paused;
}
