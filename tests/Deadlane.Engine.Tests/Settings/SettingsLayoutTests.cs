/*
 * Fixes the order in which settings are listed and written when several records of keys are
 * joined. The first tests call SettingsLayout.Order on keys built from short strings. The later
 * ones install PlayerSettings with a save file, one with an added section and one without, and
 * compare the whole text written. A section holds its own values: PlayerSettings reads them
 * through Values whenever it saves, and Commit tells it that they have changed.
 */
using Deadlane.Engine.Core;
using Deadlane.Engine.Settings;
using Deadlane.Engine.Tests.Storage;

namespace Deadlane.Engine.Tests.Settings;

/// <summary>The one order of the keys of several records of settings, and a section's keys saved and reported in it beside the engine's.</summary>
[Collection("Static state")]
public sealed class SettingsLayoutTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Records apart by '|', keys by spaces; "x>a" is a key x that follows a.</summary>
    private static IEnumerable<SettingKey>[] Records(string records) =>
        records.Split('|').Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(k =>
        {
            // Without a '>' there is only one part, and the key is built with null for the key it
            // follows.
            var parts = k.Split('>');
            return SettingKey.Switch(parts[0], after: parts.Length > 1 ? parts[1] : null);
        }).ToArray()).ToArray<IEnumerable<SettingKey>>();

    /// <summary>
    /// A key that names none follows its neighbour, so in "x&gt;a y" the y comes after x and both
    /// stand before b. The first key of a later record goes to the end if it names none. Records
    /// are taken in turn, so a third may name a key of the second, as z&gt;x does.
    /// </summary>
    [Theory]
    [InlineData("a b c", "a b c")]
    [InlineData("a b c | x y", "a b c x y")]
    [InlineData("a b c | x>a y", "a x y b c")]
    [InlineData("a b c | x>c", "a b c x")]
    [InlineData("a b c | x>b y>a", "a y b x c")]
    [InlineData("a b c | x>a y z>c", "a x y b c z")]
    [InlineData("a b | x>a | z>x w", "a x z w b")]
    [InlineData("a b | x | z>a", "a z b x")]
    public void Each_key_follows_the_key_it_names_or_the_one_before_it_in_its_own_record(string records, string expected)
    {
        var order = SettingsLayout.Order(Records(records));
        Assert.Equal(expected, string.Join(' ', order.Select(k => k.Name)));
    }

    /// <summary>
    /// In the last row y does exist, but it comes after x in the same record, and a key may only
    /// follow one that has already been placed.
    /// </summary>
    [Theory]
    [InlineData("a b | b", "'b' is named twice")]
    [InlineData("a b | x>c", "'x' follows 'c', which is no setting before it")]
    [InlineData("a b | x>y y", "'x' follows 'y', which is no setting before it")]
    public void Records_that_contradict_each_other_are_refused(string records, string expected)
    {
        var e = Assert.Throws<ArgumentException>(() => SettingsLayout.Order(Records(records)));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>A record kept beside the engine's, as a game keeps its own: a word at the end, then a switch after full screen.</summary>
    private sealed class Extra : ISettingsSection
    {
        /// <summary>
        /// Names no key to follow and is the first of its record, so it comes after all the
        /// engine's keys.
        /// </summary>
        public static readonly SettingKey Hand = SettingKey.Choice("hand", "left", "right");
        /// <summary>
        /// Follows a key of the engine's record, which puts it in the middle of the file.
        /// </summary>
        public static readonly SettingKey Loud = SettingKey.Switch("loud", after: "fullScreen");

        public bool IsLoud;
        public bool RightHanded;

        /// <summary>
        /// Built anew on each read, so a save picks up the fields as they are at that moment.
        /// </summary>
        public IReadOnlyList<SettingValue> Values => new[] { new SettingValue(Hand, On: RightHanded), new SettingValue(Loud, On: IsLoud) };
    }

    [Fact]
    public void A_sections_settings_are_saved_and_reported_in_their_places_beside_the_engines()
    {
        string file = folder.File("settings.json");
        var runtime = new GameRuntime(1);
        var settings = PlayerSettings.Install(runtime, new PlayerSettingValues { Volume = 0.5f }, file);
        var extra = new Extra();
        settings.Add(extra);
        var heard = new List<string>();
        // The file is read inside the handler, so the text caught proves that the save came before
        // the event.
        settings.Changed += () => heard.Add(File.ReadAllText(file));

        // Plain fields tell nobody that they changed; both are saved and announced together by the
        // one Commit.
        extra.IsLoud = true;
        extra.RightHanded = true;
        settings.Commit();

        const string expected = "{\n  \"volume\": 0.5,\n  \"musicVolume\": 1,\n  \"effectsVolume\": 1,\n  \"voicesVolume\": 1,\n  \"interfaceVolume\": 1,\n  \"fullScreen\": false,\n  \"loud\": true,\n  \"uiScale\": 1,\n  \"stickDeadZone\": 0,\n" +
                                "  \"stickSensitivity\": 1,\n  \"bindings\": {},\n  \"hand\": \"right\"\n}\n";
        Assert.Equal(expected, Assert.Single(heard)); // heard once, after it was saved
        Assert.Equal("volume musicVolume effectsVolume voicesVolume interfaceVolume fullScreen loud uiScale stickDeadZone stickSensitivity bindings hand", string.Join(' ', settings.All.Select(s => s.Key.Name)));
        // Index 6 is "loud": five volumes take 0 to 4 and full screen takes 5.
        Assert.Equal((true, "right"), (settings.All[6].On, settings.All[^1].Word));

        // An engine change saves the section's values as they stand too.
        extra.IsLoud = false;
        settings.Volume = 0.6f;
        Assert.Contains("\"loud\": false", File.ReadAllText(file));
        Assert.Contains("\"volume\": 0.6", File.ReadAllText(file));
    }

    [Fact]
    public void Without_sections_only_the_engines_settings_are_written()
    {
        string file = folder.File("settings.json");
        // No audio, UI or input is installed here, and the settings still install and save.
        var settings = PlayerSettings.Install(new GameRuntime(1), saveFile: file);
        settings.FullScreen = true;
        // The whole text is compared, so the key order, the two-space indent, the "\n" line ends
        // and the last newline are all fixed. A new engine setting has to be added here and in the
        // section test above.
        Assert.Equal("{\n  \"volume\": 1,\n  \"musicVolume\": 1,\n  \"effectsVolume\": 1,\n  \"voicesVolume\": 1,\n  \"interfaceVolume\": 1,\n  \"fullScreen\": true,\n  \"uiScale\": 1,\n  \"stickDeadZone\": 0,\n  \"stickSensitivity\": 1,\n  \"bindings\": {}\n}\n",
            File.ReadAllText(file));
    }
}
