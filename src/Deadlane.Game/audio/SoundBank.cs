using Deadlane.Engine.Assets;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Game.Audio;

/// <summary>
/// Every sound of the game, synthesised from oscillators, noise, envelopes and filters: nothing is read from
/// a file. Content names a clip by its name ("ZombieGroan1"); <see cref="Register"/> makes the bank the
/// catalog's source of clips, so a name the bank does not know is a content fault on load.
/// Contract: a clip is handed out the first time it is asked for (content asks when a level or data record is
/// loaded, never inside a frame) and then shared; the same name always gives the same samples, on every
/// run, from its own fixed seed. Every clip is mono 44100 Hz with its peak below full scale; a sound is at most a
/// few seconds long with no click at either end, while a music loop (<see cref="Loops"/>) runs some seconds and its
/// end leads into its start without a seam. Synthesis is the costliest part of a start (the loops most), so the
/// samples of every clip are made once for the process, shared by every bank, and made ahead on worker threads
/// from the first <see cref="Register"/>: a load hands out clips without waiting, and the first read of a clip's
/// samples or length (its first play) takes them when made, waits for them while a worker makes them, or makes
/// them itself when no worker has begun. Each maker reads nothing but its own seed, so who makes it changes nothing.
/// </summary>
public sealed class SoundBank
{
    public const string ZombieGroan1 = "ZombieGroan1";
    public const string ZombieGroan2 = "ZombieGroan2";
    public const string ZombieGroan3 = "ZombieGroan3";
    public const string ZombieBite1 = "ZombieBite1";
    public const string ZombieBite2 = "ZombieBite2";
    public const string ZombieBite3 = "ZombieBite3";
    public const string ZombieDeath1 = "ZombieDeath1";
    public const string ZombieDeath2 = "ZombieDeath2";
    public const string DogBark1 = "DogBark1";
    public const string DogBark2 = "DogBark2";
    public const string PlayerHurt = "PlayerHurt";
    public const string PlayerDeathCry = "PlayerDeathCry";
    public const string Kick = "Kick";
    public const string PistolShot = "PistolShot";
    public const string PistolCock = "PistolCock";
    public const string PistolHolster = "PistolHolster";
    public const string Explosion = "Explosion";
    public const string DoorSlide = "DoorSlide";
    public const string ChestOpen = "ChestOpen";
    public const string UiClick = "UiClick";
    public const string Bump = "Bump";
    public const string MenuMusic = "MenuMusic";
    public const string LevelMusic = "LevelMusic";

    private static readonly (string name, Func<float[]> make)[] recipeList =
    {
        (ZombieGroan1, () => VoiceSounds.Groan(1)),
        (ZombieGroan2, () => VoiceSounds.Groan(2)),
        (ZombieGroan3, () => VoiceSounds.Groan(3)),
        (ZombieBite1, () => VoiceSounds.Bite(1)),
        (ZombieBite2, () => VoiceSounds.Bite(2)),
        (ZombieBite3, () => VoiceSounds.Bite(3)),
        (ZombieDeath1, () => VoiceSounds.ZombieDeath(1)),
        (ZombieDeath2, () => VoiceSounds.ZombieDeath(2)),
        (DogBark1, () => VoiceSounds.Bark(1)),
        (DogBark2, () => VoiceSounds.Bark(2)),
        (PlayerHurt, VoiceSounds.PlayerHurt),
        (PlayerDeathCry, VoiceSounds.PlayerDeathCry),
        (Kick, EffectSounds.Kick),
        (PistolShot, EffectSounds.PistolShot),
        (PistolCock, EffectSounds.PistolCock),
        (PistolHolster, EffectSounds.PistolHolster),
        (Explosion, EffectSounds.Explosion),
        (DoorSlide, EffectSounds.DoorSlide),
        (ChestOpen, EffectSounds.ChestOpen),
        (UiClick, EffectSounds.UiClick),
        (Bump, EffectSounds.Bump),
        (MenuMusic, MusicSounds.Menu),
        (LevelMusic, MusicSounds.Levels),
    };

    private static readonly string[] loops = { MenuMusic, LevelMusic };

    // Thread-safe lazy values (execution and publication): a maker runs once for the process, whoever asks first.
    private static readonly Dictionary<string, Lazy<float[]>> recipes = recipeList.ToDictionary(r => r.name, r => new Lazy<float[]>(r.make), StringComparer.Ordinal);
    private static int madeAhead;
    private static readonly string[] names = recipeList.Select(r => r.name).ToArray();

    private readonly Dictionary<string, AudioClip> built = new(StringComparer.Ordinal);

    /// <summary>The names of every clip the bank can make, in a fixed order.</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>The clips among <see cref="Names"/> that are music loops, made to play round and round.</summary>
    public static IReadOnlyList<string> Loops => loops;

    /// <summary>Makes a bank and hands it to <paramref name="catalog"/> as the maker of every clip.</summary>
    public static SoundBank Register(AssetCatalog catalog)
    {
        var bank = new SoundBank();
        catalog.SetSource<AudioClip>(bank.Find);
        MakeAhead();
        return bank;
    }

    /// <summary>
    /// Once for the process: every clip's samples are queued to the thread pool, the loops first (the longest to make),
    /// so they are ready, or nearly, by the time the first scene plays them.
    /// </summary>
    private static void MakeAhead()
    {
        if (Interlocked.Exchange(ref madeAhead, 1) != 0) return;
        foreach (string name in loops) Queue(recipes[name]);
        foreach (var (name, _) in recipeList)
            if (Array.IndexOf(loops, name) < 0) Queue(recipes[name]);

        static void Queue(Lazy<float[]> samples) => ThreadPool.UnsafeQueueUserWorkItem(static s =>
        {
            // A maker that fails fails again, with the same exception, where the clip is first read.
            try { _ = s.Value; }
            catch (Exception) { }
        }, samples, preferLocal: false);
    }

    /// <summary>The clip named <paramref name="name"/>, made on first request (its samples when first read); null for a name the bank does not know.</summary>
    public AudioClip? Find(string name)
    {
        if (built.TryGetValue(name, out var clip)) return clip;
        if (!recipes.TryGetValue(name, out var samples)) return null;
        clip = new AudioClip(name, samples);
        built.Add(name, clip);
        return clip;
    }

    /// <summary>
    /// The samples of the clip named <paramref name="name"/> made afresh on the calling thread, apart from the process's
    /// shared copy (what a worker runs to make it ahead); null for a name the bank does not know.
    /// </summary>
    public static float[]? Synthesise(string name) => recipeList.FirstOrDefault(r => r.name == name).make?.Invoke();

    public AudioClip Get(string name) => Find(name) ?? throw new KeyNotFoundException($"the sound bank has no clip named {MessageText.Quote(name)}");

    /// <summary>Builds every clip now, its samples too (a desktop start-up that wants them all uploaded before play begins).</summary>
    public IReadOnlyList<AudioClip> BuildAll()
    {
        var all = Names.Select(Get).ToList();
        foreach (var clip in all) _ = clip.SampleCount;
        return all;
    }
}
