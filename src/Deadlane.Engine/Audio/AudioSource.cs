using Deadlane.Engine.Assets;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Audio;

/// <summary>
/// A thing in the scene that makes sound: it plays its own <see cref="Clip"/>, and any number of one-shots
/// over it, through the runtime's <see cref="AudioService"/>, which the host installs (a source on a runtime
/// without one fails at its creation, naming the service).
/// Contract: <see cref="Play"/> starts <see cref="Clip"/> from its beginning, cutting the source's previous
/// play of its own clip short but leaving its one-shots alone; <see cref="PlayOneShot"/> plays a clip once
/// alongside everything the source already plays; <see cref="Stop"/> silences all of it.
/// <see cref="IsPlaying"/> is true from the call until the last of them ends on the audio clock (see
/// <see cref="AudioService"/>), and stays true while the global pause holds them. <see cref="Volume"/> and
/// <see cref="Pitch"/> apply to every sound of the source, also those already playing; so does <see cref="Group"/>,
/// the player's volume its sounds answer to. A clip without
/// samples plays for no time. Only an active source plays: a call on an inactive one is one warning in
/// the log, and deactivating a source stops it.
/// Order of hooks: activation plays <see cref="Clip"/> when <see cref="PlayOnAwake"/> is set; deactivation
/// and destruction stop every sound of the source.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private MixGroup group;
    private AudioService? service;
    private int mainVoice = -1;
    private int oneShots;
    private bool warnedInactive;

    /// <summary>The source's own clip, played by <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness 0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = Math.Clamp(Finite(value, nameof(Volume)), 0f, 1f);
            if (v == volume) return;
            volume = v;
            if (IsPlaying) service!.VolumeChanged(this);
        }
    }

    /// <summary>Which of the player's volumes the source's sounds answer to (<see cref="MixGroup.Main"/>: the main one alone); a change reaches its sounds at once.</summary>
    public MixGroup Group
    {
        get => group;
        set
        {
            if (value == group) return;
            group = value;
            if (IsPlaying) service!.VolumeChanged(this);
        }
    }

    /// <summary>Playback speed 0..3 (1 as recorded, 2 an octave up, 0 holds the sound); values outside are clamped.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            float p = Math.Clamp(Finite(value, nameof(Pitch)), 0f, 3f);
            if (p == pitch) return;
            pitch = p;
            if (IsPlaying) service!.PitchChanged(this);
        }
    }

    /// <summary>The source's own clip starts over when it ends (one-shots never loop).</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> each time the source is activated.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Whether the source's own clip or any of its one-shots still sounds (held by the pause included).</summary>
    public bool IsPlaying => mainVoice >= 0 || oneShots > 0;

    /// <summary>Seconds into the source's own clip, 0 when it is not playing.</summary>
    public float PlaybackTime => mainVoice >= 0 ? (float)service!.PositionOf(mainVoice) : 0f;

    /// <summary>Plays <see cref="Clip"/> from its beginning.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        var clip = Clip;
        if (clip is null || clip.SampleCount == 0)
        {
            if (mainVoice >= 0) service!.StopVoice(mainVoice);
            return;
        }
        if (mainVoice >= 0) service!.Restart(mainVoice, clip);
        else mainVoice = service!.Start(this, clip, 1f, main: true);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float scale = Math.Max(0f, Finite(volumeScale, nameof(volumeScale)));
        if (!CanPlay() || clip.SampleCount == 0) return;
        service!.Start(this, clip, scale, main: false);
        oneShots++;
    }

    /// <summary>Silences the source's own clip and its one-shots.</summary>
    public void Stop()
    {
        if (IsPlaying) service!.StopAll(this);
    }

    protected internal override void OnCreate()
    {
        // A copy of a playing source starts silent: the voices belong to the original.
        service = Runtime.Require<AudioService>();
        mainVoice = -1;
        oneShots = 0;
        warnedInactive = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    internal void VoiceEnded(int slot, bool main)
    {
        if (main)
        {
            if (mainVoice == slot) mainVoice = -1;
        }
        else if (oneShots > 0)
        {
            oneShots--;
        }
    }

    private bool CanPlay()
    {
        if (IsActive) return true;
        if (!warnedInactive)
        {
            warnedInactive = true;
            DebugLog.Warning($"audio: {this} is not active and cannot play");
        }
        return false;
    }

    private static float Finite(float value, string what) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(what, value, $"{what} must be a finite number");
}
