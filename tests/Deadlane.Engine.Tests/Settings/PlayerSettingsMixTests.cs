/*
 * Drives the four group volumes through PlayerSettings and reads them back from a real
 * AudioService. Each test builds its own GameRuntime and installs the audio before the settings,
 * so that the start values have a service to reach. The groups are then changed by a step or
 * through their own property, and the result is checked in the settings, in the audio and, where a
 * save file was given, in the JSON on disk. That file lies in a temp folder held by the test
 * instance.
 */
using System.Text.Json;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Core;
using Deadlane.Engine.Settings;
using Deadlane.Engine.Tests.Storage;

namespace Deadlane.Engine.Tests.Settings;

/// <summary>The volumes of the music, the effects, the voices and the interface: applied to their groups, stepped, refused out of range and saved after the main volume.</summary>
public sealed class PlayerSettingsMixTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static readonly MixGroup[] Groups = { MixGroup.Music, MixGroup.Effects, MixGroup.Voices, MixGroup.Interface };

    /// <summary>
    /// Sets one group and leaves the rest at their defaults, which the tests expect to be 1. The
    /// last arm takes the interface, so a new MixGroup needs an arm of its own above it.
    /// </summary>
    private static PlayerSettingValues With(MixGroup group, float value) => group switch
    {
        MixGroup.Music => new PlayerSettingValues { MusicVolume = value },
        MixGroup.Effects => new PlayerSettingValues { EffectsVolume = value },
        MixGroup.Voices => new PlayerSettingValues { VoicesVolume = value },
        _ => new PlayerSettingValues { InterfaceVolume = value },
    };

    /// <summary>
    /// A step goes to the next tenth and not a tenth further: 0.25 up one gives 0.3. At the ends it
    /// stops, so 0.1 down three gives 0 and 0.95 up two gives 1.
    /// </summary>
    [Theory]
    [InlineData(MixGroup.Music, 0.3f, -1, 0.2f)]
    [InlineData(MixGroup.Effects, 0.25f, 1, 0.3f)]
    [InlineData(MixGroup.Voices, 0.1f, -3, 0f)]
    [InlineData(MixGroup.Interface, 0.95f, 2, 1f)]
    public void A_group_volume_reaches_its_group_at_install_and_steps_like_the_main_volume(MixGroup group, float start, int steps, float expected)
    {
        var runtime = new GameRuntime(1);
        var audio = AudioService.Install(runtime);
        var settings = PlayerSettings.Install(runtime, With(group, start));
        Assert.Equal(start, audio.GroupVolume(group));
        int heard = 0;
        settings.Changed += () => heard++;

        settings.StepVolume(group, steps);

        Assert.Equal(expected, settings.VolumeOf(group), 5);
        Assert.Equal(expected, audio.GroupVolume(group), 5);
        Assert.Equal(1, heard);
        // A step sent to the wrong group would show here, as the other three must still be at 1 on
        // both sides.
        Assert.All(Groups.Where(g => g != group), g => Assert.Equal((1f, 1f), (settings.VolumeOf(g), audio.GroupVolume(g))));
        Assert.Equal(1f, audio.MasterVolume);
    }

    [Theory]
    [InlineData(MixGroup.Music, 1.5f)]
    [InlineData(MixGroup.Effects, -0.2f)]
    [InlineData(MixGroup.Voices, float.NaN)]
    [InlineData(MixGroup.Interface, 2f)]
    public void A_group_volume_outside_0_to_1_is_refused_and_changes_nothing(MixGroup group, float bad)
    {
        var runtime = new GameRuntime(1);
        var audio = AudioService.Install(runtime);
        var settings = PlayerSettings.Install(runtime, saveFile: folder.File("settings.json"));
        var before = settings.Values;
        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            switch (group)
            {
                case MixGroup.Music: settings.MusicVolume = bad; break;
                case MixGroup.Effects: settings.EffectsVolume = bad; break;
                case MixGroup.Voices: settings.VoicesVolume = bad; break;
                default: settings.InterfaceVolume = bad; break;
            }
        });
        Assert.Equal(before, settings.Values);
        Assert.Equal(1f, audio.GroupVolume(group));
        Assert.False(File.Exists(folder.File("settings.json")));
        // Start values pass the same range check, and this runtime has no audio installed, so the
        // refusal can't come from there.
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerSettings.Install(new GameRuntime(1), With(group, bad)));
    }

    [Fact]
    public void An_older_file_gains_the_group_volumes_in_their_order_and_keeps_its_other_keys()
    {
        string path = folder.File("settings.json");
        File.WriteAllText(path, """{"volume": 0.5, "mine": 1}""");
        var runtime = new GameRuntime(1);
        AudioService.Install(runtime);
        // The start volume repeats the file's 0.5, so the check at the end holds whichever of the
        // two is written back.
        var settings = PlayerSettings.Install(runtime, new PlayerSettingValues { Volume = 0.5f }, path);

        settings.VoicesVolume = 0.4f;

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        // Skipping to the first group key checks that the four stand together in order, without
        // fixing what comes before them.
        Assert.Equal(new[] { "musicVolume", "effectsVolume", "voicesVolume", "interfaceVolume" }, keys.SkipWhile(k => k != "musicVolume").Take(4));
        Assert.Equal(0.4, doc.RootElement.GetProperty("voicesVolume").GetDouble(), 5);
        // Only the voices were changed, yet the music is written too, at its default.
        Assert.Equal(1, doc.RootElement.GetProperty("musicVolume").GetDouble());
        Assert.Equal(0.5, doc.RootElement.GetProperty("volume").GetDouble());
        Assert.Equal(1, doc.RootElement.GetProperty("mine").GetInt32());
    }
}
