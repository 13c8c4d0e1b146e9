using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Timing;
using Deadlane.Game.Flow.Settings;

namespace Deadlane.Game.Captions;

/// <summary>
/// The captions of the sounds that carry information. Contract: <see cref="Install"/> once (the game module does),
/// after the game's settings. The components that play such a sound report it with <see cref="Heard(SoundCaption,
/// SceneObject)"/> (a moving source, followed) or <see cref="Heard(SoundCaption, Vector3)"/> (a place); the HUD's
/// <see cref="CaptionStrip"/> gives the listener (the character) with <see cref="Attach"/>, moves the captions on once
/// a frame with <see cref="Advance"/> and shows them. A report is dropped while captions are off
/// (<see cref="GameSettingsService.CaptionsShown"/>), while no listener is attached, and for a voice farther than
/// <see cref="HearingDistance"/>. At most <see cref="MaxShown"/> captions stand at once: a report of a sound already
/// shown on the same side (or from the same source) renews that caption, else the oldest caption gives way. Each
/// stays <see cref="CaptionWords.Seconds"/> after its last report, a groan besides while its zombie is in hearing
/// (up to <see cref="LingerSeconds"/> after its last groan); the side follows a moving source. Turning captions off
/// clears them at the next <see cref="Advance"/>. Time is the real clock, as the sound's. It only reads the scene: it raises no channel and draws from no random source, so the run
/// and its trace are the same with captions on or off. Nothing allocates after installation.
/// </summary>
public sealed class SoundCaptions
{
    /// <summary>The most captions shown at once.</summary>
    public const int MaxShown = 3;

    /// <summary>How far a voice (a groan, a cry, a bark) is heard, in metres.</summary>
    public const float HearingDistance = 20f;

    /// <summary>How long after its last groan a groan's caption may stay for its zombie being in hearing.</summary>
    public const float LingerSeconds = 10f;

    private struct Slot
    {
        public bool Used;
        public SoundCaption Sound;
        public SceneObject? Source;
        public Vector3 Position;
        public CaptionSide Side;
        public double HeardAt;
        public double Until;
        public long Serial;
    }

    private readonly Slot[] slots = new Slot[MaxShown];
    private readonly int[] order = new int[MaxShown];
    private readonly GameTime time;
    private readonly GameSettingsService settings;
    private Transform? listener;
    private long serial;
    private int count;

    private SoundCaptions(GameTime time, GameSettingsService settings)
    {
        this.time = time;
        this.settings = settings;
    }

    /// <summary>Creates the service and registers it with <paramref name="runtime"/> (the installed one when there is one).</summary>
    public static SoundCaptions Install(GameRuntime runtime)
    {
        if (runtime.Get<SoundCaptions>() is { } existing) return existing;
        var service = new SoundCaptions(runtime.Time, runtime.Require<GameSettingsService>());
        runtime.Register(service);
        return service;
    }

    /// <summary>Captions show in this run (the setting, or the run's <c>--captions</c>).</summary>
    public bool On => settings.CaptionsShown;

    /// <summary>Captions standing now, at most <see cref="MaxShown"/>.</summary>
    public int Count => count;

    /// <summary>The caption <paramref name="row"/> of those standing, the oldest first.</summary>
    public string Line(int row) => CaptionWords.Line(slots[order[row]].Sound, slots[order[row]].Side);

    /// <summary>The sound of caption <paramref name="row"/>, the oldest first.</summary>
    public SoundCaption SoundAt(int row) => slots[order[row]].Sound;

    /// <summary>The side of caption <paramref name="row"/>, the oldest first.</summary>
    public CaptionSide SideAt(int row) => slots[order[row]].Side;

    /// <summary>Sides are told from <paramref name="character"/>, and reports are taken from now on; the captions of before are cleared.</summary>
    public void Attach(Transform character)
    {
        listener = character;
        Clear();
    }

    /// <summary>No listener any more (its scene went): reports are dropped and the captions cleared.</summary>
    public void Detach(Transform character)
    {
        if (!ReferenceEquals(listener, character)) return;
        listener = null;
        Clear();
    }

    /// <summary>A sound played by <paramref name="source"/>, which may move on: its caption's side follows it.</summary>
    public void Heard(SoundCaption sound, SceneObject source) => Take(sound, source, source.Transform.Position);

    /// <summary>A sound played at <paramref name="position"/>.</summary>
    public void Heard(SoundCaption sound, Vector3 position) => Take(sound, null, position);

    /// <summary>Moves the captions on: sides follow their sources, lingering groans stay while in hearing, old ones go.</summary>
    public void Advance()
    {
        if (count == 0) return;
        // Turned off on the settings screen in the middle of a level: what stands goes at once.
        if (!On)
        {
            Clear();
            return;
        }
        double now = time.RealTime;
        for (int i = 0; i < MaxShown; i++)
        {
            ref var s = ref slots[i];
            if (!s.Used) continue;
            if (s.Source is { } source && (source.IsDestroyed || !source.ActiveInHierarchy)) s.Source = null;
            if (s.Source is not null) s.Position = s.Source.Transform.Position;
            if (listener is not null) s.Side = SideOf(s.Position);
            bool lingering = CaptionWords.Lingers(s.Sound) && s.Source is not null && now - s.HeardAt <= LingerSeconds && InHearing(s.Position);
            if (now >= s.Until && !lingering) s.Used = false;
        }
        Sort();
    }

    private void Take(SoundCaption sound, SceneObject? source, Vector3 position)
    {
        if (listener is null || !On) return;
        if (CaptionWords.IsVoice(sound) && !InHearing(position)) return;
        double now = time.RealTime;
        var side = SideOf(position);
        int at = Find(sound, source, side, out bool renewed);
        ref var s = ref slots[at];
        // A renewed caption keeps its place among the others; a new one (a groan's zombie crying out among them) is the newest.
        if (!renewed || s.Sound != sound) s.Serial = ++serial;
        s.Used = true;
        s.Sound = sound;
        s.Source = source;
        s.Position = position;
        s.Side = side;
        s.HeardAt = now;
        s.Until = now + CaptionWords.Seconds(sound);
        Sort();
    }

    /// <summary>The slot a report goes to: the caption of its source, else of its sound on its side, else a free one, else the oldest.</summary>
    private int Find(SoundCaption sound, SceneObject? source, CaptionSide side, out bool renewed)
    {
        renewed = true;
        if (source is not null)
            for (int i = 0; i < MaxShown; i++)
                if (slots[i].Used && ReferenceEquals(slots[i].Source, source)) return i;
        for (int i = 0; i < MaxShown; i++)
            if (slots[i].Used && slots[i].Sound == sound && slots[i].Side == side) return i;
        renewed = false;
        int oldest = 0;
        for (int i = 0; i < MaxShown; i++)
        {
            if (!slots[i].Used) return i;
            if (slots[i].Serial < slots[oldest].Serial) oldest = i;
        }
        return oldest;
    }

    private bool InHearing(Vector3 position) =>
        listener is not null && Vector3.DistanceSquared(position, listener.Position) <= HearingDistance * HearingDistance;

    private CaptionSide SideOf(Vector3 position) =>
        listener is null ? CaptionSide.Ahead : CaptionWords.SideOf(position - listener.Position, listener.Forward, listener.Right);

    /// <summary>Lists the standing captions by age, the oldest first (an insertion sort of at most three).</summary>
    private void Sort()
    {
        count = 0;
        for (int i = 0; i < MaxShown; i++)
        {
            if (!slots[i].Used) continue;
            int j = count++;
            while (j > 0 && slots[order[j - 1]].Serial > slots[i].Serial)
            {
                order[j] = order[j - 1];
                j--;
            }
            order[j] = i;
        }
    }

    private void Clear()
    {
        for (int i = 0; i < MaxShown; i++) slots[i] = default;
        count = 0;
    }
}
