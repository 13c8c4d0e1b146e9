using System.Text;
using System.Text.Json;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Settings;
using Deadlane.Game.Flow.Settings;

namespace Deadlane.Game.Tests.Settings;

/// <summary>
/// The player's settings with the game's own beside the engine's: each change applied to audio, ads and the window at
/// once and heard after it is saved, and the file written whole, in one order, beside its other keys.
/// </summary>
[Collection("Static state")]
public sealed class GameSettingsServiceTests : IDisposable
{
    private readonly LoggedFolder scratch = new("deadlane-settings-", LogLevel.Warning);

    public void Dispose() => scratch.Dispose();

    private string SettingsPath => Path.Combine(scratch.Folder, "settings.json");

    private static (GameRuntime runtime, AudioService audio, AdService ads) Services()
    {
        var runtime = new GameRuntime(1);
        var audio = AudioService.Install(runtime);
        var ads = AdService.Install(runtime, new AdSettings { Behaviour = AdBehaviour.Ready });
        return (runtime, audio, ads);
    }

    private static (PlayerSettings settings, GameSettingsService game) Install(PlayerSettingValues engine, GameSettingValues game, string saveFile)
    {
        var (runtime, _, _) = Services();
        var settings = PlayerSettings.Install(runtime, engine, saveFile);
        return (settings, GameSettingsService.Install(runtime, game));
    }

    [Fact]
    public void Start_values_and_every_change_apply_at_once_and_are_heard_after_they_are_saved()
    {
        var (runtime, audio, ads) = Services();
        var settings = PlayerSettings.Install(runtime, new PlayerSettingValues { Volume = 0.4f }, SettingsPath);
        var game = GameSettingsService.Install(runtime, new GameSettingValues { AdFree = true });
        Assert.Same(settings, runtime.Get<PlayerSettings>());
        Assert.Same(game, runtime.Get<GameSettingsService>());
        Assert.Equal(0.4f, audio.MasterVolume);
        Assert.True(ads.AdvertsOff);
        Assert.False(File.Exists(SettingsPath)); // installing writes nothing

        ads.Initialize();
        ads.LoadBanner();
        Assert.False(ads.BannerShown);
        var window = new List<bool>();
        var heard = new List<string>();
        settings.FullScreenHook = window.Add;
        settings.Changed += () => heard.Add($"{settings.VolumePercent} {settings.FullScreen} {game.AdFree} saved={File.Exists(SettingsPath)}");

        settings.Volume = 0.7f;
        Assert.Equal(0.7f, audio.MasterVolume);
        game.AdFree = false;
        Assert.False(ads.AdvertsOff);
        Assert.True(ads.BannerShown);
        settings.FullScreen = true;
        Assert.Equal(new[] { true }, window);
        game.AdFree = true;
        Assert.False(ads.BannerShown);

        // A value it already has is no change: nothing applied, heard or written.
        File.Delete(SettingsPath);
        settings.FullScreen = true;
        settings.Volume = 0.7f;
        Assert.Equal(new[] { true }, window);
        Assert.False(File.Exists(SettingsPath));

        Assert.Equal(new[] { "70% False True saved=True", "70% False False saved=True", "70% True False saved=True", "70% True True saved=True" }, heard);
        Assert.Equal((new PlayerSettingValues { Volume = 0.7f, FullScreen = true }, new GameSettingValues { AdFree = true }), (settings.Values, game.Values));
        Assert.Empty(scratch.Lines);
    }

    /// <summary>The settings after volume, full screen and ad-free as a new file writes them, at their defaults.</summary>
    private const string OtherKeys =
        "  \"uiScale\": 1,\n  \"stickDeadZone\": 0,\n  \"stickSensitivity\": 1,\n  \"joystickSide\": \"left\",\n" +
        "  \"shapeCues\": false,\n  \"colourBlindPalette\": false,\n  \"captions\": false,\n  \"guide\": true,\n  \"guideShown\": 0,\n  \"difficulty\": \"normal\",\n  \"bindings\": {}";

    /// <summary>The volumes of the mix groups, right after the main volume in a new file, at their defaults.</summary>
    private const string MixKeys = "  \"musicVolume\": 1,\n  \"effectsVolume\": 1,\n  \"voicesVolume\": 1,\n  \"interfaceVolume\": 1,\n";

    public static TheoryData<string?, string> Files => new()
    {
        // No file: a new one with every setting.
        { null, "{\n  \"volume\": 0.3,\n" + MixKeys + "  \"fullScreen\": true,\n  \"adFree\": false,\n" + OtherKeys + "\n}\n" },
        { "  \n", "{\n  \"volume\": 0.3,\n" + MixKeys + "  \"fullScreen\": true,\n  \"adFree\": false,\n" + OtherKeys + "\n}\n" },
        { "{}", "{\n  \"volume\": 0.3,\n" + MixKeys + "  \"fullScreen\": true,\n  \"adFree\": false,\n" + OtherKeys + "\n}" },
        // The other keys, their order, comments, layout and trailing comma stay byte for byte.
        {
            "// mine\n{\n  \"adAppKey\": \"0a1b2c3d4\", // the key\n  \"volume\": 1,\n  \"ads\": \"never\",\n  \"adCountdown\": 5,\n  \"adFree\": true,\n}\n",
            "// mine\n{\n" + MixKeys + "  \"fullScreen\": true,\n" + OtherKeys + ",\n  \"adAppKey\": \"0a1b2c3d4\", // the key\n  \"volume\": 0.3,\n  \"ads\": \"never\",\n  \"adCountdown\": 5,\n  \"adFree\": false,\n}\n"
        },
        // A key that is no setting, and a "volume" nested in it, are not the root's volume; strings and objects are replaced whole.
        {
            "{\"other\": {\"volume\": 9, \"list\": [1, {\"adFree\": 1}]}, \"volume\": \"loud\", \"fullScreen\": {\"a\": [1]}, \"adFree\": null, \"bindings\": [1, 2]}",
            "{\n" + MixKeys + OtherKeys.Replace(",\n  \"bindings\": {}", ",") + "\"other\": {\"volume\": 9, \"list\": [1, {\"adFree\": 1}]}, \"volume\": 0.3, \"fullScreen\": true, \"adFree\": false, \"bindings\": {}}"
        },
        // A byte-order mark stays in front.
        { "\uFEFF{\"ads\": \"ready\"}", "\uFEFF{\n  \"volume\": 0.3,\n" + MixKeys + "  \"fullScreen\": true,\n  \"adFree\": false,\n" + OtherKeys + ",\"ads\": \"ready\"}" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Saving_writes_the_players_settings_and_leaves_the_rest_of_the_file_as_it_was(string? before, string after)
    {
        if (before is not null) File.WriteAllBytes(SettingsPath, Encoding.UTF8.GetBytes(before));
        var (_, game) = Install(new PlayerSettingValues { Volume = 0.3f, FullScreen = true }, new GameSettingValues { AdFree = true }, SettingsPath);

        game.AdFree = false; // the change saves

        byte[] bytes = File.ReadAllBytes(SettingsPath);
        Assert.Equal(after, Encoding.UTF8.GetString(bytes));
        Assert.Empty(scratch.Lines);
        // Read back as the game reads it: comments and trailing commas allowed.
        int bom = bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }) ? 3 : 0;
        using var json = JsonDocument.Parse(bytes.AsMemory(bom), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = json.RootElement;
        Assert.Equal((0.3, true, false), (root.GetProperty("volume").GetDouble(), root.GetProperty("fullScreen").GetBoolean(), root.GetProperty("adFree").GetBoolean()));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(scratch.Folder).Select(Path.GetFileName));
    }
}
