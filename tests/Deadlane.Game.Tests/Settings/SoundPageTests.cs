/*
 * Drives one host through the menu and through Level1 to check the sound page: what its rows
 * change and which canvases are on show as it opens and closes. Tests load a scene, press buttons
 * by path or tap a key, and compare the list from Shown with the expected canvases. Shared game
 * state is reset before the host is created and again after it is disposed, so neither earlier
 * tests nor later ones are affected.
 */
using Deadlane.Engine.Audio;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Flow;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Play;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Settings;

/// <summary>
/// The sound page behind the settings screen's SOUND button, clicked through the UI's hit test: it takes the
/// settings screen's place, its rows set the four volumes under the main one, and it closes with its BACK, with
/// the pause key in a level and with the game resuming.
/// </summary>
[Collection("Static state")]
public sealed class SoundPageTests : IDisposable
{
    private readonly GameHost host;

    public SoundPageTests()
    {
        PlayWorld.ResetSharedState();
        host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Seed = 3 });
    }

    public void Dispose()
    {
        host.Dispose();
        PlayWorld.ResetSharedState();
    }

    private Scene Scene => host.Runtime.Scenes.ActiveScene!;

    /// <summary>
    /// Loads a scene at once and runs three frames before a test touches it.
    /// </summary>
    private void Load(string scene)
    {
        Assert.True(host.Runtime.Scenes.LoadNow(scene), host.Runtime.Scenes.LastError);
        Step(3);
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) host.Runtime.Step(GameHost.HeadlessFrame);
    }

    private void Press(string path)
    {
        var target = Scene.FindByPath(path) ?? throw new InvalidOperationException($"no active '{path}' in {Scene.Name}");
        Assert.True(host.Ui.Click(target), $"'{path}' has no place on the screen");
        Step();
    }

    /// <summary>
    /// The key is held for one frame and released for another, so a second tap of the same key
    /// counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        host.Input.Devices.SetKey(key, true);
        Step();
        host.Input.Devices.SetKey(key, false);
        Step();
    }

    /// <summary>
    /// Names come out in the order of this array, not in the order the canvases were opened, and a
    /// canvas the scene lacks is skipped. The menu's own canvas is not in the list, so an empty
    /// string means none of these four is showing.
    /// </summary>
    private string Shown() =>
        string.Join(",", new[] { "SettingsCanvas", "ControlsCanvas", "SoundCanvas", "PauseCanvas" }
            .Where(n => Scene.FindByName(n)?.GetComponent<Canvas>() is { Enabled: true }));

    private string Label(string row) => Scene.FindByPath($"{row}/Value")!.GetComponent<Text>()!.Value;

    [Theory]
    [InlineData("MusicVolume", MixGroup.Music)]
    [InlineData("EffectsVolume", MixGroup.Effects)]
    [InlineData("VoicesVolume", MixGroup.Voices)]
    [InlineData("InterfaceVolume", MixGroup.Interface)]
    public void Each_row_of_the_sound_page_steps_its_own_volume_and_no_other(string row, MixGroup group)
    {
        Load("Menu");
        Press("SettingsButton");
        Press("SoundButton");
        Assert.Equal("SoundCanvas", Shown());

        // Three steps down and one up from 100% give 80%, which exercises both buttons of the row.
        Press($"{row}/Down");
        Press($"{row}/Down");
        Press($"{row}/Down");
        Press($"{row}/Up");

        var rows = new[] { "MusicVolume", "EffectsVolume", "VoicesVolume", "InterfaceVolume" };
        Assert.All(rows, r => Assert.Equal(r == row ? "80%" : "100%", Label(r)));
        // Compared to five decimals, because steps of a tenth are not exact in a float.
        Assert.Equal(0.8f, host.Settings.VolumeOf(group), 5);
        Assert.Equal(0.8f, host.Audio.GroupVolume(group), 5);
        Assert.Equal(1f, host.Settings.Volume);
        Assert.All(new[] { MixGroup.Music, MixGroup.Effects, MixGroup.Voices, MixGroup.Interface }.Where(g => g != group),
            g => Assert.Equal(1f, host.Audio.GroupVolume(g)));

        // A change made elsewhere shows on the row too.
        host.Settings.StepVolume(group, -8);
        // Eight steps down from 80% reach 0%, and no frame is run before the label is read.
        Assert.Equal("0%", Label(row));

        Press("SoundBackButton");
        Assert.Equal("SettingsCanvas", Shown());
        Press("SettingsBackButton");
        Assert.Equal("", Shown());
    }

    [Fact]
    public void In_a_level_the_pause_key_closes_the_sound_page_back_to_the_pause_menu_and_resuming_closes_it_too()
    {
        Load("Level1");
        var pause = Scene.FindObjectsOfType<PauseManager>().Single();
        Tap(Key.Escape);
        Assert.Equal("PauseCanvas", Shown());

        Press("PauseSettingsButton");
        Press("SoundButton");
        // The pause canvas stays enabled beneath the page.
        Assert.Equal("SoundCanvas,PauseCanvas", Shown());
        // The key closes the page and the settings screen behind it in one go, but must not resume
        // the game.
        Tap(Key.Escape);
        Assert.Equal("PauseCanvas", Shown());
        Assert.True(pause.isPaused);

        Press("PauseSettingsButton");
        Press("SoundButton");
        // Resume is called directly, with the page still open, to check that leaving the pause
        // closes it as well.
        pause.Resume();
        Step();
        Assert.Equal("", Shown());
        Assert.False(pause.isPaused);

        // Opened again, the settings screen comes up on its main page, not on the sound page left behind.
        Tap(Key.Escape);
        Press("PauseSettingsButton");
        Assert.Equal("SettingsCanvas,PauseCanvas", Shown());
    }
}
