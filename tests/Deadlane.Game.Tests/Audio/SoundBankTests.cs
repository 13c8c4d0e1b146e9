/*
 * Holds the synthesised sounds to measurable limits and follows clip names from content to the
 * voice that plays them. The acoustic cases take samples from one bank shared by the class and
 * measure them with SoundMeasure, with separate limits for music loops and for all other clips.
 * Further banks are made to show that they agree and share samples, and Synthesise makes a clip
 * afresh for comparison. The content cases load the shipped assets through a host or write small
 * files to a temporary folder.
 */
using System.Reflection;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Core;
using Deadlane.Engine.Content;
using Deadlane.Engine.Scenes;
using Deadlane.Engine.Storage;
using Deadlane.Game.Audio;
using Deadlane.Game.Core;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Audio;

// The shipped-content case builds a game host, which makes its input system the current one.
[Collection("Static state")]
public sealed class SoundBankTests : IDisposable
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each case; the cases that only
    /// read samples can use one bank.
    /// </summary>
    private static readonly SoundBank Bank = new();
    private readonly string temp = Directory.CreateTempSubdirectory("deadlane-sounds-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>Every clip but the music loops, which run longer and join end to start instead of starting and ending quietly.</summary>
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundBank.Names.Except(SoundBank.Loops)) data.Add(name);
        return data;
    }

    public static TheoryData<string> LoopNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundBank.Loops) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void A_music_loop_runs_some_seconds_calm_and_unclipped_and_its_end_leads_into_its_start(string name)
    {
        var clip = Bank.Get(name);
        var s = clip.Samples;

        // A loop missing from Names would drop out of the checks that walk Names, such as the one
        // for determinism.
        Assert.Contains(name, SoundBank.Names);
        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 8f, 20f);
        // Comes before the measurements because a single NaN or infinity would make the sums
        // behind them meaningless.
        foreach (var x in s) Assert.True(float.IsFinite(x));
        Assert.InRange(SoundMeasure.Peak(s), 0.5f, 0.8f);
        Assert.True(SoundMeasure.Rms(s) > 0.05, $"{name} is nearly silent (rms {SoundMeasure.Rms(s):F3})");
        // A mean away from zero is a constant offset, which wastes headroom and can click where
        // the sound starts or stops.
        Assert.InRange(SoundMeasure.Mean(s), -0.005, 0.005);
        // Calm: nearly all of it below 1 kHz, and no stretch of it much louder than the rest.
        Assert.InRange(SoundMeasure.LowShare(s, 1000f), 0.8, 1.0);
        // Peak over level is about 1.4 for a pure sine and grows with isolated spikes. Under 6, a
        // loop peaking at 0.6 needs a level above 0.1.
        Assert.True(SoundMeasure.Peak(s) / SoundMeasure.Rms(s) < 6, $"{name} has a peak far above its level");
        // Seamless: the step from the last sample to the first is no bigger than the steps inside the loop.
        float largestStep = 0f;
        // The clip sets its own limit: if neighbouring samples differ by up to 0.03, a jump of
        // 0.02 at the join passes and one of 0.1 does not.
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"{name} jumps by {MathF.Abs(s[0] - s[^1])} where it comes round");
        // The sound just before the end and just after the start is of one level: no dip or swell at the join.
        int window = SoundMeasure.Rate / 10;
        double end = SoundMeasure.Rms(s[^window..]), start = SoundMeasure.Rms(s[..window]);
        // Between half and double, about 6 dB either way.
        Assert.InRange(start / end, 0.5, 2.0);
    }

    [Fact]
    public void The_menu_and_the_levels_have_music_of_their_own_and_every_bank_shares_it()
    {
        Assert.False(Bank.Get(SoundBank.MenuMusic).Samples.SequenceEqual(Bank.Get(SoundBank.LevelMusic).Samples));
        var other = new SoundBank();
        // The comparison asks whether both are the same memory, not whether the values match, so
        // an equal copy made by the second bank would fail.
        Assert.True(Bank.Get(SoundBank.LevelMusic).Samples == other.Get(SoundBank.LevelMusic).Samples, "a second bank made the loop again");
    }

    [Fact]
    public void A_clip_made_ahead_on_a_worker_has_the_samples_of_its_recipe_run_alone_in_any_order()
    {
        // A fresh bank hands out clips at once; their samples come from the process's workers (or whoever asked first).
        var bank = new SoundBank();
        // ToList asks for each clip before any is compared, so the ones made ahead are all
        // requested first.
        var clips = SoundBank.Names.Select(bank.Get).ToList();

        // Made again on this thread, last name first, each equals the shared copy bit for bit.
        foreach (var name in SoundBank.Names.Reverse())
        {
            // Makes the clip here without going through a bank. It gives null for an unknown name,
            // as checked below, hence the null-forgiving mark.
            var alone = SoundBank.Synthesise(name)!;
            var shared = clips.Single(c => c.Name == name).Samples.ToArray();
            Assert.True(alone.AsSpan().SequenceEqual(shared), $"{name} made ahead differs from {name} made alone");
        }
        Assert.Null(SoundBank.Synthesise("NoSuchClip"));
        Assert.Null(bank.Find("NoSuchClip"));
    }

    [Fact]
    public void Clips_asked_for_from_many_threads_at_once_share_one_copy_of_their_samples()
    {
        var banks = Enumerable.Range(0, 8).Select(_ => new SoundBank()).ToArray();
        // Indexed by bank, then by name, then by sample. Each thread writes only its own bank's
        // entry, so the array needs no lock.
        var seen = new float[banks.Length][][];
        Parallel.For(0, banks.Length, b => seen[b] = SoundBank.Names.Select(n => banks[b].Get(n).Samples.ToArray()).ToArray());

        // Bank 0 is the reference the others are held against, so the loop starts at 1. Samples
        // must match exactly, with no tolerance.
        for (int b = 1; b < banks.Length; b++)
            for (int n = 0; n < SoundBank.Names.Count; n++)
                Assert.True(seen[0][n].AsSpan().SequenceEqual(seen[b][n]), $"bank {b} heard another {SoundBank.Names[n]}");
    }

    [Fact]
    public void Every_clip_the_shipped_content_names_is_a_synthesised_clip()
    {
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        host.Content.Data.LoadAll();
        // Loading each scene makes its sources ask for their clips, which adds those to the ones
        // handed out below.
        foreach (var scene in host.Content.BuildList.Entries) Assert.True(host.Runtime.Scenes.LoadNow(scene.Name), host.Runtime.Scenes.LastError);

        var named = new List<AudioClip>();
        foreach (var name in host.Content.Data.Names)
        {
            var record = host.Content.Data.Get(name);
            // Finds clips by field type rather than by name, so a clip field added to a record is
            // covered without an edit here. Single clips and arrays are both taken; an empty field
            // matches neither pattern.
            foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.GetValue(record) is AudioClip clip) named.Add(clip);
                else if (field.GetValue(record) is AudioClip[] clips) named.AddRange(clips);
            }
        }

        Assert.NotEmpty(named);
        var handedOut = host.Content.Assets.All<AudioClip>().ToList();
        // The first set must be contained in the second: a clip found in a record has to be among
        // those the assets handed out. The reverse is not required, since scenes name clips too.
        Assert.Superset(named.ToHashSet(), handedOut.ToHashSet());
        Assert.All(handedOut, clip =>
        {
            Assert.False(clip.IsPlaceholder, $"{clip} is a placeholder");
            Assert.Contains(clip.Name, SoundBank.Names);
            Assert.True(clip.SampleCount > 0, $"{clip} has no samples");
        });
    }

    [Fact]
    public void A_record_naming_a_clip_the_bank_does_not_make_is_a_content_fault()
    {
        string data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        // Two of the three clips exist in the bank, so the error has to single out deathCry and
        // not merely reject the record.
        File.WriteAllText(Path.Combine(data, "Player_SFX.json"),
            """{"type": "Player_SFX", "damageCry": "PlayerHurt", "deathCry": "PlayerScream", "kickSound": "Kick"}""");
        var content = new GameContent(new ContentRoot(temp), typeof(Player_SFX).Assembly);
        SoundBank.Register(content.Assets);

        var e = Assert.Throws<ContentException>(() => content.Data.Get("Player_SFX"));

        Assert.Contains("Player_SFX.json", e.Message);
        Assert.Contains("deathCry", e.Message);
        Assert.Contains("no AudioClip is named 'PlayerScream'", e.Message);
    }

    [Fact]
    public void A_level_sets_an_audio_source_by_its_field_names_and_it_plays_the_bank_clip_for_its_length()
    {
        string level = Path.Combine(temp, "levels", "Speaker.json");
        Directory.CreateDirectory(Path.GetDirectoryName(level)!);
        File.WriteAllText(level, """
            {"objects": [{"id": "gun", "name": "Pistol", "components": [
              {"type": "AudioSource", "Clip": "PistolShot", "Volume": 0.7, "Pitch": 1.25, "Loop": false, "PlayOnAwake": true}]}]}
            """);
        // The scene is asked for by name further down, and this is the list that gives the name.
        File.WriteAllText(Path.Combine(temp, "build.json"), """{"scenes": [{"name": "Speaker", "index": 0}]}""");
        var content = new GameContent(new ContentRoot(temp), typeof(Player_SFX).Assembly);
        var sounds = SoundBank.Register(content.Assets);
        var runtime = new GameRuntime(1);
        var backend = new HeadlessAudioBackend();
        AudioService.Install(runtime, backend);
        // PlayOnAwake starts the sound while the scene loads, so the clips, the audio service and
        // the content must all be in place before LoadNow.
        content.Attach(runtime);

        Assert.True(runtime.Scenes.LoadNow("Speaker"), runtime.Scenes.LastError);

        var source = runtime.Scenes.ActiveScene!.Roots[0].GetComponent<AudioSource>()!;
        Assert.Same(sounds.Get(SoundBank.PistolShot), source.Clip);
        // The voice exists before any frame is stepped, and it is the only one.
        var voice = Assert.Single(backend.Sounding);
        Assert.Equal((SoundBank.PistolShot, 0.7f, 1.25f), (voice.Clip.Name, voice.Volume, voice.Pitch));
        // A pitch of 1.25 shortens the clip by that factor: 0.5 s would last 0.4 s, or 24 frames.
        // Rounded up, this is the first frame by which the sound has run out, so it must still
        // play one frame earlier and have stopped on it.
        int frames = (int)Math.Ceiling(source.Clip!.Length / 1.25f * 60f);
        for (int i = 0; i < frames - 1; i++) runtime.Step(1f / 60f);
        Assert.True(source.IsPlaying);
        runtime.Step(1f / 60f);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_short_finite_audible_unclipped_and_starts_and_ends_quietly(string name)
    {
        var clip = Bank.Get(name);
        var s = clip.Samples;

        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03f, 2.5f);
        foreach (var x in s) Assert.True(float.IsFinite(x));
        // Full scale is 1, so the upper limit keeps the clip from clipping and the lower one keeps
        // it from being far quieter than the others.
        Assert.InRange(SoundMeasure.Peak(s), 0.5f, 0.96f);
        Assert.True(SoundMeasure.Rms(s) > 0.05, $"{name} is nearly silent (rms {SoundMeasure.Rms(s):F3})");
        Assert.InRange(SoundMeasure.Mean(s), -0.005, 0.005);
        // A clip that starts or ends away from zero jumps to or from silence within one sample,
        // which is heard as a click. The limit is a hundredth of full scale.
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.01f);
    }

    /// <summary>
    /// What each sound must be like: its length, when it is loudest (a blast at once, a groan as it swells)
    /// and how dark it is (the share of its energy below 1 kHz).
    /// </summary>
    [Theory]
    [InlineData("ZombieGroan1", 1.2, 2.5, 0.2, 2.0, 0.8, 1.0)]
    [InlineData("ZombieGroan2", 1.2, 2.5, 0.2, 2.0, 0.8, 1.0)]
    [InlineData("ZombieGroan3", 1.2, 2.5, 0.2, 2.0, 0.8, 1.0)]
    [InlineData("ZombieBite1", 0.3, 1.0, 0.05, 0.5, 0.5, 0.95)]
    [InlineData("ZombieDeath1", 1.0, 2.0, 0.05, 1.0, 0.7, 1.0)]
    [InlineData("DogBark1", 0.15, 0.4, 0.0, 0.05, 0.1, 0.7)]
    [InlineData("DogBark2", 0.15, 0.4, 0.0, 0.05, 0.1, 0.7)]
    [InlineData("PlayerHurt", 0.2, 0.6, 0.0, 0.15, 0.5, 1.0)]
    [InlineData("PlayerDeathCry", 0.8, 2.0, 0.1, 0.8, 0.5, 1.0)]
    [InlineData("Kick", 0.15, 0.5, 0.07, 0.15, 0.7, 1.0)]
    [InlineData("PistolShot", 0.2, 0.8, 0.0, 0.02, 0.0, 0.4)]
    [InlineData("Explosion", 1.5, 2.5, 0.0, 0.1, 0.7, 1.0)]
    [InlineData("UiClick", 0.03, 0.1, 0.0, 0.02, 0.0, 0.3)]
    [InlineData("PistolCock", 0.15, 0.5, 0.0, 0.2, 0.0, 0.2)]
    [InlineData("Bump", 0.15, 0.4, 0.0, 0.04, 0.7, 1.0)]
    public void Each_sound_has_the_shape_of_what_it_is(string name, double minSeconds, double maxSeconds,
        double loudestFrom, double loudestTo, double darkFrom, double darkTo)
    {
        var s = Bank.Get(name).Samples;
        // Sample count over rate gives seconds, which takes SoundMeasure.Rate to be the clip's own
        // rate.
        Assert.InRange(s.Length / (double)SoundMeasure.Rate, minSeconds, maxSeconds);
        Assert.InRange(SoundMeasure.TimeOfLoudest(s), loudestFrom, loudestTo);
        // Darkness is what tells some sounds apart: a pistol shot and an explosion are both
        // loudest near the start, but the shot may have at most 0.4 of its energy below 1 kHz and
        // the explosion needs at least 0.7.
        Assert.InRange(SoundMeasure.LowShare(s, 1000f), darkFrom, darkTo);
    }

    [Fact]
    public void A_shot_is_over_almost_at_once_and_a_groan_is_not()
    {
        // Energy rather than length is compared, since a quiet tail can be long without being
        // noticed: over nine tenths of the shot lies in its first 0.15 s, and under a tenth of the
        // groan in its first 0.3 s.
        Assert.True(SoundMeasure.EnergyShareBefore(Bank.Get(SoundBank.PistolShot).Samples, 0.15) > 0.9);
        Assert.True(SoundMeasure.EnergyShareBefore(Bank.Get(SoundBank.ZombieGroan1).Samples, 0.3) < 0.1);
    }

    [Fact]
    public void The_bank_is_deterministic_and_its_variants_differ()
    {
        var again = new SoundBank();
        foreach (var name in SoundBank.Names)
            Assert.True(Bank.Get(name).Samples.SequenceEqual(again.Get(name).Samples), $"{name} came out different the second time");

        var groans = new[] { SoundBank.ZombieGroan1, SoundBank.ZombieGroan2, SoundBank.ZombieGroan3 }.Select(n => Bank.Get(n).Samples.ToArray()).ToArray();
        Assert.False(groans[0].AsSpan().SequenceEqual(groans[1]));
        Assert.False(groans[1].AsSpan().SequenceEqual(groans[2]));
        // Clips with different sample counts cannot be the same sound, so the barks need no
        // comparison of samples.
        Assert.NotEqual(Bank.Get(SoundBank.DogBark1).SampleCount, Bank.Get(SoundBank.DogBark2).SampleCount);
    }

    [Fact]
    public void A_clip_is_built_once_and_shared_and_an_unknown_name_is_none()
    {
        var bank = new SoundBank();
        // Within one bank the clip object itself is shared, whichever of the two methods asks for
        // it.
        Assert.Same(bank.Get(SoundBank.UiClick), bank.Find(SoundBank.UiClick));
        Assert.Null(bank.Find("NoSuchSound"));
        // Find answers null for an unknown name, while Get throws, so callers of Get need no null
        // check.
        Assert.Throws<KeyNotFoundException>(() => bank.Get("NoSuchSound"));
        // The count falls short if a name is left out or if two clips come back under one name.
        Assert.Equal(SoundBank.Names.Count, bank.BuildAll().Select(c => c.Name).Distinct().Count());
    }
}
