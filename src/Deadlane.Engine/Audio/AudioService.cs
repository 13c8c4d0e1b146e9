using Deadlane.Engine.Assets;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Timing;

namespace Deadlane.Engine.Audio;

/// <summary>
/// The game's sound: a fixed pool of voices that the audio sources play through, and the global pause.
/// Contract:
/// <list type="bullet">
/// <item>A voice plays one clip for one source: the source's own clip (<see cref="AudioSource.Play"/>) or a
/// one-shot over it (<see cref="AudioSource.PlayOneShot"/>). Sound runs on the real clock, like the device
/// that plays it: the time scale does not touch it, so a game stopped by time scale 0 still finishes
/// its sounds. A voice moves on by the frame's real delta times its source's pitch, in the late stage,
/// starting with the frame after the one it was started in; it ends in the late stage of the frame in
/// which it reaches the end of its clip (a looping one starts over instead). So a 1 s clip started at a
/// frame boundary reports playing for exactly 1 s of frames.</item>
/// <item><see cref="Paused"/> holds every voice where it is: nothing moves on or ends, sources keep
/// reporting that they play, new sounds start held, and all of them go on when the pause is lifted. The
/// pause is global and outlives scene loads, so a game held still across a load stays silent.</item>
/// <item>At most <see cref="MaxVoices"/> voices sound at once; a new one then takes the slot of the oldest
/// voice that does not loop (the oldest looping one when all loop), whose source hears that it ended. The
/// first such cut of a scene is logged; later ones are only counted (<see cref="CutSounds"/>), since a crowd
/// cuts sounds every frame and a line for each would be a formatted string a frame.</item>
/// <item>Volume and pitch changes on a source reach the backend at once for all of its voices.</item>
/// <item><see cref="MasterVolume"/> (the player's setting, 0..1) scales every voice, and the volume of its source's
/// <see cref="AudioSource.Group"/> (<see cref="SetGroupVolume"/>, 0..1, 1 until set) scales it again, so a group at 0
/// silences its sources alone; a change of either reaches the backend at once for every voice it touches.</item>
/// </list>
/// Order of hooks: <see cref="Install"/> once at start-up (adds the service to the late stage in its <see cref="FrameSlot.Audio"/> slot: after the
/// tweens, before animation); each frame's late stage calls <see cref="Advance"/>; a scene unload stops any
/// voice whose source did not survive it. Steady-state frames allocate nothing: the voice pool is made once.
/// </summary>
public sealed class AudioService : IFrameSystem, ISceneScoped
{
    /// <summary>The most voices that sound at once.</summary>
    public const int MaxVoices = 64;

    private const double EndTolerance = 1e-9;

    private struct Voice
    {
        public AudioSource? Source;
        public AudioClip Clip;
        public double Position;
        public double Length;
        public float VolumeScale;
        public bool Main;
        public long StartFrame;
        public long Serial;
    }

    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly int[] free = new int[MaxVoices];
    private readonly GameTime time;
    private int freeCount;
    private bool cutLogged;

    /// <summary>Sounds cut short by the voice limit since the service was installed.</summary>
    public long CutSounds { get; private set; }
    private long serial;
    private bool paused;
    private float masterVolume = 1f;
    private readonly float[] groupVolumes = { 1f, 1f, 1f, 1f, 1f };

    private AudioService(GameTime time, IAudioBackend backend)
    {
        this.time = time;
        Backend = backend;
        // Hand out low slots first, so a quiet game uses the same few slots.
        for (int i = 0; i < MaxVoices; i++) free[i] = MaxVoices - 1 - i;
        freeCount = MaxVoices;
    }

    /// <summary>
    /// Installs the audio of <paramref name="runtime"/>, playing through <paramref name="backend"/> (a silent
    /// <see cref="HeadlessAudioBackend"/> when none is given). A second call returns the installed service;
    /// naming another backend then is an error, since voices already sound on the first.
    /// </summary>
    public static AudioService Install(GameRuntime runtime, IAudioBackend? backend = null)
    {
        var existing = runtime.Get<AudioService>();
        if (existing is not null)
        {
            if (backend is not null && !ReferenceEquals(backend, existing.Backend))
                throw new InvalidOperationException("audio is already installed on this runtime with another backend");
            return existing;
        }
        var service = new AudioService(runtime.Time, backend ?? new HeadlessAudioBackend());
        runtime.Register(service);
        runtime.Install(FrameSlot.Audio, service);
        return service;
    }

    public IAudioBackend Backend { get; }

    /// <summary>Holds or releases every sound at once (what a pause of the whole game switches).</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            Backend.SetPaused(value);
        }
    }

    /// <summary>The volume of all sound, 0..1 (the player's setting); 1 leaves every source as it is.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (!(value >= 0f && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the master volume runs from 0 to 1");
            if (masterVolume == value) return;
            masterVolume = value;
            for (int i = 0; i < MaxVoices; i++)
                if (voices[i].Source is { } source) Backend.SetVolume(i, VolumeOf(source, voices[i].VolumeScale));
        }
    }

    /// <summary>The volume of <paramref name="group"/>'s sources, 0..1, under the main one; <see cref="MixGroup.Main"/> is always 1.</summary>
    public float GroupVolume(MixGroup group) => groupVolumes[Index(group)];

    /// <summary>Sets the volume of <paramref name="group"/>'s sources, 0..1 (the main group has none of its own).</summary>
    public void SetGroupVolume(MixGroup group, float value)
    {
        int index = Index(group);
        if (group == MixGroup.Main) throw new ArgumentException("the main group has only the main volume", nameof(group));
        if (!(value >= 0f && value <= 1f))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"the volume of {group} runs from 0 to 1");
        if (groupVolumes[index] == value) return;
        groupVolumes[index] = value;
        for (int i = 0; i < MaxVoices; i++)
            if (voices[i].Source is { } source && source.Group == group) Backend.SetVolume(i, VolumeOf(source, voices[i].VolumeScale));
    }

    /// <summary>What <paramref name="source"/>'s own clip plays at now: its volume times its group's times the main volume.</summary>
    public float EffectiveVolume(AudioSource source) => VolumeOf(source, 1f);

    /// <summary>Voices sounding now (held ones included).</summary>
    public int ActiveVoices => MaxVoices - freeCount;

    public void Advance(GameTime frameTime)
    {
        if (paused || freeCount == MaxVoices) return;
        double dt = frameTime.UnscaledDeltaTime;
        long frame = frameTime.FrameCount;
        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref voices[i];
            var source = v.Source;
            if (source is null || v.StartFrame == frame) continue;
            v.Position += dt * source.Pitch;
            if (v.Position + EndTolerance < v.Length) continue;
            if (v.Main && source.Loop)
            {
                v.Position %= v.Length;
                Backend.Play(i, v.Clip, VolumeOf(source, v.VolumeScale), source.Pitch);
                continue;
            }
            End(i);
        }
    }

    void ISceneScoped.OnSceneUnloaded(Scene scene)
    {
        cutLogged = false;
        // Sources stop their voices when they are deactivated; this catches one destroyed without it.
        for (int i = 0; i < MaxVoices; i++)
        {
            var source = voices[i].Source;
            if (source is not null && (source.IsDestroyed || !source.IsActive)) End(i);
        }
    }

    // ----- what sources call -----

    internal int Start(AudioSource source, AudioClip clip, float volumeScale, bool main)
    {
        int slot = freeCount > 0 ? free[--freeCount] : Steal();
        ref var v = ref voices[slot];
        v.Source = source;
        v.Clip = clip;
        v.Position = 0;
        v.Length = clip.LengthSeconds;
        v.VolumeScale = volumeScale;
        v.Main = main;
        v.StartFrame = time.FrameCount;
        v.Serial = ++serial;
        Backend.Play(slot, clip, VolumeOf(source, volumeScale), source.Pitch);
        return slot;
    }

    /// <summary>Restarts the source's own voice in its slot, with a new clip if it changed.</summary>
    internal void Restart(int slot, AudioClip clip)
    {
        ref var v = ref voices[slot];
        var source = v.Source!;
        v.Clip = clip;
        v.Position = 0;
        v.Length = clip.LengthSeconds;
        v.StartFrame = time.FrameCount;
        v.Serial = ++serial;
        Backend.Play(slot, clip, VolumeOf(source, v.VolumeScale), source.Pitch);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = 0; i < MaxVoices; i++)
            if (ReferenceEquals(voices[i].Source, source)) End(i);
    }

    internal void StopVoice(int slot) => End(slot);

    internal void VolumeChanged(AudioSource source)
    {
        for (int i = 0; i < MaxVoices; i++)
            if (ReferenceEquals(voices[i].Source, source)) Backend.SetVolume(i, VolumeOf(source, voices[i].VolumeScale));
    }

    internal void PitchChanged(AudioSource source)
    {
        for (int i = 0; i < MaxVoices; i++)
            if (ReferenceEquals(voices[i].Source, source)) Backend.SetPitch(i, source.Pitch);
    }

    internal double PositionOf(int slot) => voices[slot].Position;

    private float VolumeOf(AudioSource source, float scale) =>
        Math.Clamp(source.Volume * scale, 0f, 1f) * groupVolumes[(int)source.Group] * masterVolume;

    private static int Index(MixGroup group) =>
        group >= MixGroup.Main && group <= MixGroup.Interface ? (int)group : throw new ArgumentOutOfRangeException(nameof(group), group, "no such mix group");

    private int Steal()
    {
        int oldest = -1, oldestLooping = -1;
        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref voices[i];
            bool looping = v.Main && v.Source!.Loop;
            if (looping) { if (oldestLooping < 0 || v.Serial < voices[oldestLooping].Serial) oldestLooping = i; }
            else if (oldest < 0 || v.Serial < voices[oldest].Serial) oldest = i;
        }
        int slot = oldest >= 0 ? oldest : oldestLooping;
        CutSounds++;
        if (!cutLogged)
        {
            cutLogged = true;
            DebugLog.Warning($"audio: more than {MaxVoices} sounds at once; {MessageText.Quote(voices[slot].Clip.Name)} on {voices[slot].Source} was cut short (further cuts in this scene are counted, not logged)");
        }
        End(slot);
        return free[--freeCount];
    }

    private void End(int slot)
    {
        ref var v = ref voices[slot];
        var source = v.Source;
        if (source is null) return;
        bool main = v.Main;
        v.Source = null;
        v.Clip = null!;
        free[freeCount++] = slot;
        Backend.Stop(slot);
        source.VoiceEnded(slot, main);
    }
}
