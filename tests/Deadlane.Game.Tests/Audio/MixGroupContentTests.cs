/*
 * Loads the shipped scenes and templates in a headless host and checks which mix group each audio
 * source is in, and what a change of volume does to it. Scene cases go through SourcesOf, which
 * makes the named scene the active one, so whatever else a case needs from that scene must be read
 * before the next call. Each case has its own host, with the shared static state reset before it
 * is created and after it is disposed.
 */
using System.Reflection;
using Deadlane.Engine.Audio;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Combat;
using Deadlane.Game.Enemies;
using Deadlane.Game.Inventory;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Play;
using Deadlane.Game.World;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Audio;

/// <summary>
/// The player's volumes on the shipped scenes: every audio source of every scene and template is sorted into a
/// group, each group's volume reaches its own sources and no others, and the components that make the game's
/// sounds play on the group their sounds belong to.
/// </summary>
[Collection("Static state")]
public sealed class MixGroupContentTests : IDisposable
{
    private readonly GameHost host;

    public MixGroupContentTests()
    {
        // Reset first, so that statics left by an earlier test do not reach the new host.
        PlayWorld.ResetSharedState();
        host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Seed = 3 });
    }

    public void Dispose()
    {
        // The host goes before the reset, so anything it still touches while shutting down is
        // cleared as well.
        host.Dispose();
        PlayWorld.ResetSharedState();
    }

    /// <summary>
    /// Loads the scene, steps one frame so that it has begun to run, then gathers into one list
    /// across all roots. Inactive objects are included because their sources can sound later, once
    /// switched on. The load error is the failure message.
    /// </summary>
    private List<AudioSource> SourcesOf(string scene)
    {
        Assert.True(host.Runtime.Scenes.LoadNow(scene), host.Runtime.Scenes.LastError);
        host.Runtime.Step(GameHost.HeadlessFrame);
        var sources = new List<AudioSource>();
        foreach (var root in host.Runtime.Scenes.ActiveScene!.Roots) root.GetComponentsInChildren(sources, includeInactive: true);
        return sources;
    }

    [Fact]
    public void Every_audio_source_of_every_shipped_scene_and_template_belongs_to_a_group()
    {
        int seen = 0;
        foreach (var entry in host.Content.BuildList.Entries)
        {
            var sources = SourcesOf(entry.Name);
            seen += sources.Count;
            // Main is the value that marks a source as unsorted: only the main volume would reach
            // it, and none of the group settings.
            Assert.All(sources, s => Assert.True(s.Group != MixGroup.Main, $"{s} in {entry.Name} answers to the main volume alone"));
        }
        foreach (string name in host.Content.Templates.Names)
        {
            var sources = new List<AudioSource>();
            // Templates are inspected as they are, without being spawned, which covers objects
            // that exist in no scene at its start.
            host.Content.Templates.Get(name).GetComponentsInChildren(sources, includeInactive: true);
            seen += sources.Count;
            Assert.All(sources, s => Assert.True(s.Group != MixGroup.Main, $"{s} of the template {name} answers to the main volume alone"));
        }
        // Assert.All passes on an empty list, so without this total a search that found nothing
        // would look like success.
        Assert.True(seen > 20, $"only {seen} sources were found");
    }

    /// <summary>
    /// Crosses scenes, groups and volumes, but tries the menu with music alone, because the test
    /// needs an audible source of the group it changes. That makes 2 cases for the menu and 8 for
    /// each of the two levels, 18 in all.
    /// </summary>
    public static TheoryData<string, MixGroup, float> GroupChanges()
    {
        var data = new TheoryData<string, MixGroup, float>();
        foreach (string scene in new[] { "Menu", "Level1", "Level3" })
            foreach (var group in new[] { MixGroup.Music, MixGroup.Effects, MixGroup.Voices, MixGroup.Interface })
                foreach (float volume in new[] { 0f, 0.5f })
                    if (scene != "Menu" || group == MixGroup.Music) data.Add(scene, group, volume);
        return data;
    }

    [Theory]
    [MemberData(nameof(GroupChanges))]
    public void Each_volume_changes_what_its_own_sources_play_at_and_no_others(string scene, MixGroup group, float volume)
    {
        var sources = SourcesOf(scene);
        // The main volume is set before the first measurement, so it is part of both readings and
        // only the group's volume changes between them.
        host.Settings.Volume = 0.8f;
        var before = sources.ToDictionary(s => s, s => host.Audio.EffectiveVolume(s));
        // A source already at 0 stays at 0 whatever the setting, so at least one of the group has
        // to be audible for the case to prove anything.
        Assert.Contains(sources, s => s.Group == group && before[s] > 0f);

        switch (group)
        {
            case MixGroup.Music: host.Settings.MusicVolume = volume; break;
            case MixGroup.Effects: host.Settings.EffectsVolume = volume; break;
            case MixGroup.Voices: host.Settings.VoicesVolume = volume; break;
            default: host.Settings.InterfaceVolume = volume; break;
        }

        Assert.Equal(volume, host.Audio.GroupVolume(group));
        foreach (var source in sources)
        {
            // Multiplying the earlier value by the new volume is right only while the group starts
            // at full volume, 1. A source heard at 0.4 is then expected at 0.2 for a volume of
            // 0.5; sources of other groups must keep their value.
            float expected = source.Group == group ? before[source] * volume : before[source];
            Assert.True(Math.Abs(expected - host.Audio.EffectiveVolume(source)) < 1e-5f,
                $"{source} ({source.Group}) plays at {host.Audio.EffectiveVolume(source)}, not {expected}");
        }
        // What sounds now follows at once: the scene's music is one of them.
        var music = sources.Single(s => s.Group == MixGroup.Music);
        // Single also requires the music to remain among the sounding voices when its volume is 0:
        // it is silenced, not stopped. No frame is stepped in between, so the change must reach
        // the voice directly.
        var heard = ((HeadlessAudioBackend)host.Audio.Backend).Sounding.Single(v => v.Clip == music.Clip);
        Assert.Equal(host.Audio.EffectiveVolume(music), heard.Volume, 5);
    }

    /// <summary>The components that make the game's sounds and the group their sources must be in.</summary>
    public static TheoryData<Type, string, MixGroup> Owners() => new()
    {
        { typeof(ZombieVoice), nameof(ZombieVoice.audioSource), MixGroup.Voices },
        { typeof(DogBark), nameof(DogBark.audioSource), MixGroup.Voices },
        { typeof(BodyBag), nameof(BodyBag.audioSource), MixGroup.Voices },
        { typeof(PlayerSoundManager), nameof(PlayerSoundManager.audioSource), MixGroup.Voices },
        { typeof(PlayerSoundManager), nameof(PlayerSoundManager.kickSource), MixGroup.Effects },
        { typeof(Pistole), nameof(Pistole.audioSource), MixGroup.Effects },
        { typeof(Mine), nameof(Mine.audioSource), MixGroup.Effects },
        { typeof(RotateObject), nameof(RotateObject.audioSource), MixGroup.Effects },
        { typeof(LevelTransition), nameof(LevelTransition.audioSource), MixGroup.Effects },
        { typeof(BumpCue), nameof(BumpCue.audioSource), MixGroup.Effects },
        { typeof(UISounds), nameof(UISounds.audioSource), MixGroup.Interface },
        { typeof(InventoryItem), nameof(InventoryItem.audioSource), MixGroup.Interface },
    };

    [Theory]
    [MemberData(nameof(Owners))]
    public void The_game_plays_each_kind_of_sound_on_its_own_group(Type owner, string field, MixGroup group)
    {
        // Looks only at public instance fields, so an entry of Owners that became a property would
        // not be found.
        var info = owner.GetField(field, BindingFlags.Public | BindingFlags.Instance)!;
        var found = new List<AudioSource>();
        foreach (string scene in new[] { "Level1", "Level2", "Level3" })
        {
            // Called for its effect, loading and stepping the scene; the components are then
            // gathered separately to reach the field of each owner.
            SourcesOf(scene);
            var components = new List<Component>();
            foreach (var root in host.Runtime.Scenes.ActiveScene!.Roots) root.GetComponentsInChildren(components, includeInactive: true);
            foreach (var c in components)
                if (owner.IsInstanceOfType(c) && info.GetValue(c) is AudioSource source) found.Add(source);
        }
        Assert.NotEmpty(found);
        Assert.All(found, s => Assert.Equal(group, s.Group));
    }

    [Fact]
    public void The_grenades_blast_which_only_a_throw_makes_sounds_among_the_effects()
    {
        var sources = new List<AudioSource>();
        host.Content.Templates.Get("GrenadeExplosion").GetComponentsInChildren(sources, includeInactive: true);
        // Single pins the number as well: the template must have exactly one source.
        Assert.Equal(MixGroup.Effects, Assert.Single(sources).Group);
    }
}
