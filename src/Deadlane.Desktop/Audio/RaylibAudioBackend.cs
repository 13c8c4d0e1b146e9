using Deadlane.Engine.Assets;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Diagnostics;
using Raylib_cs;

namespace Deadlane.Desktop.Audio;

/// <summary>
/// Plays the game's sound on the machine's audio device through raylib.
/// Contract: as <see cref="IAudioBackend"/>. Construction opens the device; when there is none
/// (<c>IsAudioDeviceReady</c> is false) the backend says so once in the log and stays silent for the whole
/// run, calling raylib no further (raylib's sounds are invalid then, and an alias of an invalid sound
/// crashes). A clip is uploaded as a sound the first time a voice plays it; a voice that plays a clip
/// already sounding in another voice gets an alias of the clip's sound (one sound cannot play twice over
/// itself), and aliases are kept for reuse. Raylib has no pause-all, so the backend pauses and resumes the
/// sounds of its own voices; pitch 0 holds a sound by pausing it. One backend per process at a time.
/// Order of hooks: make it before installing the audio service, dispose it after the last frame (it stops
/// every sound, unloads the aliases, then their originals, then closes the device).
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Below this pitch a sound is held: raylib ignores a pitch of 0 and would play on.</summary>
    private const float HeldPitch = 0.01f;

    private static int live;

    private sealed class ClipSounds
    {
        public Sound Original;
        public bool Valid;
        /// <summary>This clip's sounds that no voice is using, the original among them when free.</summary>
        public readonly Stack<Sound> Idle = new();
        public readonly List<Sound> Aliases = new();
    }

    private struct Slot
    {
        public ClipSounds? Owner;
        public Sound Sound;
        public bool Started;
        public bool Held;
    }

    private readonly Dictionary<AudioClip, ClipSounds> clips = new();
    private readonly Slot[] slots = new Slot[AudioService.MaxVoices];
    private bool paused;
    private bool disposed;

    public RaylibAudioBackend()
    {
        if (Interlocked.Increment(ref live) > 1)
        {
            Interlocked.Decrement(ref live);
            throw new InvalidOperationException("another raylib audio backend is open; the device is one per process");
        }
        // Raylib's own lines go to the debug log, not to stdout, which carries the run summary.
        RaylibLog.Install();
        // Without a sound card the device search is pages of the sound library's own lines; one of ours says it.
        RaylibLog.Hold();
        QuietNativeStandardError.Run(Raylib.InitAudioDevice);
        DeviceReady = Raylib.IsAudioDeviceReady();
        RaylibLog.Release(passOn: DeviceReady);
        if (!DeviceReady) DebugLog.Warning("audio: no audio device could be opened; the game runs silent");
    }

    /// <summary>Whether a device was opened; false means every call is silent.</summary>
    public bool DeviceReady { get; }

    /// <summary>Whether raylib is mixing the sound of <paramref name="voice"/> right now (false without a device).</summary>
    public bool IsSounding(int voice) =>
        DeviceReady && !disposed && slots[voice].Owner is not null && Raylib.IsSoundPlaying(slots[voice].Sound);

    public void Play(int voice, AudioClip clip, float volume, float pitch)
    {
        if (!DeviceReady || disposed) return;
        ref var slot = ref slots[voice];
        if (slot.Owner is not null && clips.TryGetValue(clip, out var same) && ReferenceEquals(same, slot.Owner))
        {
            // A restart of the same clip keeps its sound.
            if (slot.Started) Raylib.StopSound(slot.Sound);
        }
        else
        {
            Release(ref slot);
            var owner = SoundsOf(clip);
            if (!owner.Valid) return;
            slot.Owner = owner;
            slot.Sound = owner.Idle.Count > 0 ? owner.Idle.Pop() : NewAlias(owner);
        }
        slot.Started = false;
        Raylib.SetSoundVolume(slot.Sound, volume);
        SetPitch(ref slot, pitch);
        Sync(ref slot);
    }

    public void Stop(int voice)
    {
        if (!DeviceReady || disposed) return;
        Release(ref slots[voice]);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!DeviceReady || disposed || slots[voice].Owner is null) return;
        Raylib.SetSoundVolume(slots[voice].Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!DeviceReady || disposed) return;
        ref var slot = ref slots[voice];
        if (slot.Owner is null) return;
        SetPitch(ref slot, pitch);
        Sync(ref slot);
    }

    public void SetPaused(bool value)
    {
        paused = value;
        if (!DeviceReady || disposed) return;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Owner is not null) Sync(ref slots[i]);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (DeviceReady)
        {
            for (int i = 0; i < slots.Length; i++)
                if (slots[i].Owner is not null && slots[i].Started) Raylib.StopSound(slots[i].Sound);
            // Aliases share their original's samples: they go first.
            foreach (var owner in clips.Values)
                foreach (var alias in owner.Aliases) Raylib.UnloadSoundAlias(alias);
            foreach (var owner in clips.Values)
                if (owner.Valid) Raylib.UnloadSound(owner.Original);
            Raylib.CloseAudioDevice();
        }
        clips.Clear();
        Interlocked.Decrement(ref live);
    }

    private static void SetPitch(ref Slot slot, float pitch)
    {
        slot.Held = pitch < HeldPitch;
        if (!slot.Held) Raylib.SetSoundPitch(slot.Sound, pitch);
    }

    /// <summary>Makes the slot's sound run or rest as the pause and its pitch say.</summary>
    private void Sync(ref Slot slot)
    {
        bool run = !paused && !slot.Held;
        if (run && !slot.Started)
        {
            Raylib.PlaySound(slot.Sound);
            slot.Started = true;
        }
        else if (run)
        {
            Raylib.ResumeSound(slot.Sound);
        }
        else if (slot.Started)
        {
            Raylib.PauseSound(slot.Sound);
        }
    }

    /// <summary>Silences the slot and gives its sound back to its clip for the next voice.</summary>
    private static void Release(ref Slot slot)
    {
        if (slot.Owner is not null)
        {
            if (slot.Started) Raylib.StopSound(slot.Sound);
            slot.Owner.Idle.Push(slot.Sound);
        }
        slot = default;
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var owner)) return owner;
        owner = new ClipSounds();
        if (clip.SampleCount > 0)
        {
            fixed (float* samples = clip.Samples)
            {
                // Raylib copies the samples into its own buffer in the device's format.
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                owner.Original = Raylib.LoadSoundFromWave(wave);
            }
            owner.Valid = Raylib.IsSoundValid(owner.Original);
        }
        if (owner.Valid) owner.Idle.Push(owner.Original);
        else DebugLog.Warning($"audio: {clip} could not be made into a sound; it plays silent");
        clips.Add(clip, owner);
        return owner;
    }

    private static Sound NewAlias(ClipSounds owner)
    {
        // Only ever from a valid original: an alias of an invalid sound crashes inside raylib.
        var alias = Raylib.LoadSoundAlias(owner.Original);
        owner.Aliases.Add(alias);
        return alias;
    }
}
