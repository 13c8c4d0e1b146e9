/*
 * Checks how group volumes combine with source, one-shot and master volume, and when a change is
 * heard. The backend must receive the product of these factors, both for voices already sounding
 * and for ones started afterwards. Most checks read the volume from the headless backend, so a
 * value stored by the service but not passed on would fail. OnePerGroup supplies the setup for
 * tests that must show the other groups are left alone.
 */
using Deadlane.Engine.Assets;
using Deadlane.Engine.Audio;

namespace Deadlane.Engine.Tests.Audio;

public class MixGroupTests
{
    private static readonly AudioClip Long = AudioWorld.Clip("Long", 2.0);

    /// <summary>
    /// The order matters: sources are created and started in it, and tests use an index here to
    /// find the matching source and backend slot.
    /// </summary>
    private static readonly MixGroup[] Groups = { MixGroup.Main, MixGroup.Music, MixGroup.Effects, MixGroup.Voices, MixGroup.Interface };

    /// <summary>One playing source per group, each at volume 0.8, in the order of <see cref="Groups"/>.</summary>
    private static (AudioWorld world, AudioSource[] sources) OnePerGroup()
    {
        var w = new AudioWorld();
        var sources = Groups.Select(g =>
        {
            var s = w.Source(g.ToString());
            s.Group = g;
            s.Volume = 0.8f;
            s.Clip = Long;
            s.Play();
            return s;
        }).ToArray();
        return (w, sources);
    }

    [Theory]
    [InlineData(MixGroup.Music)]
    [InlineData(MixGroup.Effects)]
    [InlineData(MixGroup.Voices)]
    [InlineData(MixGroup.Interface)]
    public void A_group_volume_reaches_its_own_sources_at_once_and_no_others(MixGroup group)
    {
        var (w, sources) = OnePerGroup();
        w.Audio.MasterVolume = 0.5f;

        w.Audio.SetGroupVolume(group, 0.25f);

        // In a fresh world the sources take slots in the order they start, so slot i belongs to
        // sources[i].
        var heard = w.Backend.Sounding.ToDictionary(v => v.Slot, v => v.Volume);
        for (int i = 0; i < sources.Length; i++)
        {
            // The chosen group gets 0.8 * 0.25 * 0.5 = 0.1 and the others stay at 0.8 * 0.5 = 0.4.
            float expected = Groups[i] == group ? 0.8f * 0.25f * 0.5f : 0.8f * 0.5f;
            Assert.Equal(expected, w.Audio.EffectiveVolume(sources[i]), 5);
            Assert.Equal(expected, heard[i], 5);
        }
        Assert.Equal(0.25f, w.Audio.GroupVolume(group));
        Assert.All(Groups.Where(g => g != group), g => Assert.Equal(1f, w.Audio.GroupVolume(g)));
    }

    [Fact]
    public void A_one_shot_a_sound_started_later_and_a_loop_coming_round_keep_the_group_volume()
    {
        var w = new AudioWorld();
        w.Audio.SetGroupVolume(MixGroup.Voices, 0.5f);
        var voice = w.Source("Voice");
        voice.Group = MixGroup.Voices;
        voice.PlayOneShot(Long, 0.6f);
        Assert.Equal(0.3f, Assert.Single(w.Backend.Sounding).Volume, 5);

        var music = w.Source("Music");
        music.Group = MixGroup.Music;
        music.Loop = true;
        music.Clip = AudioWorld.Clip("Bar", 0.25);
        w.Audio.SetGroupVolume(MixGroup.Music, 0.4f);
        music.Play();
        // 40 frames are about 0.67 s, enough for the quarter-second clip to start over twice. A
        // restart that sent the bare source volume would show 1 here instead of 0.4.
        w.Step(40);
        Assert.True(music.IsPlaying);
        var bar = w.Backend.Sounding.Single(v => v.Clip.Name == "Bar");
        Assert.True(bar.Plays > 1, "the loop came round");
        Assert.Equal(0.4f, bar.Volume, 5);
    }

    [Fact]
    public void Moving_a_playing_source_to_another_group_changes_its_volume_at_once()
    {
        var w = new AudioWorld();
        w.Audio.SetGroupVolume(MixGroup.Effects, 0f);
        var source = w.Source();
        source.Clip = Long;
        source.Play();
        // Effects is already at 0, so hearing full volume shows that a new source does not start
        // in that group.
        Assert.Equal(1f, Assert.Single(w.Backend.Sounding).Volume);

        source.Group = MixGroup.Effects;
        Assert.Equal(0f, Assert.Single(w.Backend.Sounding).Volume);
        source.Group = MixGroup.Interface;
        Assert.Equal(1f, Assert.Single(w.Backend.Sounding).Volume);
    }

    [Theory]
    [InlineData(MixGroup.Music, -0.1f)]
    [InlineData(MixGroup.Voices, 1.01f)]
    [InlineData(MixGroup.Interface, float.NaN)]
    [InlineData(MixGroup.Main, 0.5f)]
    [InlineData((MixGroup)9, 0.5f)]
    public void A_volume_out_of_range_or_for_no_group_of_its_own_is_refused_and_changes_nothing(MixGroup group, float value)
    {
        var (w, sources) = OnePerGroup();
        // ThrowsAny also accepts types derived from ArgumentException, so the rows need not fail
        // with the same one. Main reads as 1 but cannot be set, and 9 is no declared group.
        Assert.ThrowsAny<ArgumentException>(() => w.Audio.SetGroupVolume(group, value));
        Assert.All(Groups, g => Assert.Equal(1f, w.Audio.GroupVolume(g)));
        Assert.All(w.Backend.Sounding, v => Assert.Equal(0.8f, v.Volume, 5));
        Assert.Equal(sources.Length, w.Audio.ActiveVoices);
    }
}
