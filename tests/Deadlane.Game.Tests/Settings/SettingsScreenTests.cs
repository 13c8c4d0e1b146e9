/*
 * Opens the shipped menu in a real host, presses its settings rows and checks that the label, the
 * settings service, the audio volume and the ad switch agree afterwards. The nested Menu class
 * owns the host for one test and runs a frame after each press, so assertions see the result of
 * the click. The second test replaces the scene and checks that the old screen no longer follows
 * the settings.
 */
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Settings;

/// <summary>
/// The settings screen of the shipped Menu scene, clicked through the UI's hit test as a player would: its
/// labels show the settings as it opens and follow every change, and each press reaches the service, the audio and
/// the ad network.
/// </summary>
[Collection("Static state")]
public sealed class SettingsScreenTests
{
    private sealed class Menu : IDisposable
    {
        public readonly GameHost Host;

        public Menu(float volume)
        {
            // The store is in memory and the player's volume is passed in, so the starting labels
            // are known: 0.5 shows as 50%.
            Host = GameHost.Create(new HostSettings
            {
                AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Player = new() { Volume = volume },
            });
            Assert.True(Host.Runtime.Scenes.LoadNow("Menu"), Host.Runtime.Scenes.LastError);
            Step();
        }

        public Scene Scene => Host.Runtime.Scenes.ActiveScene!;

        public void Step() => Host.Runtime.Step(GameHost.HeadlessFrame);

        public void Press(string name)
        {
            var target = Scene.FindByPath(name) ?? throw new InvalidOperationException($"no active '{name}' in the menu");
            // The click goes to the target's place on the screen, so a button that exists but
            // cannot be hit fails here instead of passing unnoticed.
            Assert.True(Host.Ui.Click(target), $"'{name}' has no place on the screen");
            Step();
        }

        public string Label(string name) => Scene.FindByPath(name)!.GetComponent<Text>()!.Value;

        public (string volume, string fullScreen, string adFree) Labels =>
            (Label("Volume/Value"), Label("FullScreen/Value"), Label("AdFree/Value"));

        public bool Enabled(string canvas) => Scene.FindByName(canvas)!.GetComponent<Canvas>()!.Enabled;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Volume moves by ten points and stops at the ends: from 50%, six presses down give 0% and six
    /// up give 100%, while up, up, down gives 60%. A switch pressed twice is back where it began.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "50%", "OFF", "OFF")]
    [InlineData(new[] { "Volume/Up" }, "60%", "OFF", "OFF")]
    [InlineData(new[] { "Volume/Up", "Volume/Up", "Volume/Down" }, "60%", "OFF", "OFF")]
    [InlineData(new[] { "Volume/Down", "Volume/Down", "Volume/Down", "Volume/Down", "Volume/Down", "Volume/Down" }, "0%", "OFF", "OFF")]
    [InlineData(new[] { "Volume/Up", "Volume/Up", "Volume/Up", "Volume/Up", "Volume/Up", "Volume/Up" }, "100%", "OFF", "OFF")]
    [InlineData(new[] { "FullScreen/Switch" }, "50%", "ON", "OFF")]
    [InlineData(new[] { "FullScreen/Switch", "FullScreen/Switch" }, "50%", "OFF", "OFF")]
    [InlineData(new[] { "AdFree/Switch" }, "50%", "OFF", "ON")]
    [InlineData(new[] { "AdFree/Switch", "Volume/Down", "FullScreen/Switch", "AdFree/Switch" }, "40%", "ON", "OFF")]
    [InlineData(new[] { "F11" }, "50%", "ON", "OFF")]
    public void Each_press_changes_the_setting_at_once_and_the_labels_follow(string[] presses, string volume, string fullScreen, string adFree)
    {
        using var menu = new Menu(volume: 0.5f);
        var settings = menu.Host.Settings;
        Assert.False(menu.Enabled("SettingsCanvas"));

        menu.Press("SettingsButton");
        Assert.True(menu.Enabled("SettingsCanvas"));
        Assert.Equal(("50%", "OFF", "OFF"), menu.Labels);

        foreach (string press in presses)
        {
            // The window's full-screen key changes the setting from outside the screen.
            if (press == "F11") settings.FullScreen = !settings.FullScreen;
            else menu.Press(press);
        }

        // After F11 no frame has run, so in that case the label must have followed the change
        // itself and not a later redraw.
        Assert.Equal((volume, fullScreen, adFree), menu.Labels);
        Assert.Equal(volume, settings.VolumePercent);
        Assert.Equal((fullScreen == "ON", adFree == "ON"), (settings.FullScreen, menu.Host.GameSettingsService.AdFree));
        // The same number must have reached the mixer, and below the ad switch must have reached
        // the ad network.
        Assert.Equal(settings.Volume, menu.Host.Audio.MasterVolume);
        Assert.Equal(menu.Host.GameSettingsService.AdFree, menu.Host.Ads.AdvertsOff);

        menu.Press("SettingsBackButton");
        Assert.False(menu.Enabled("SettingsCanvas"));
        Assert.True(menu.Enabled("MenuCanvas"));
    }

    [Fact]
    public void The_screen_leaves_the_settings_when_the_menu_goes()
    {
        using var menu = new Menu(volume: 1f);
        // The label is taken while its scene is active, because the path cannot be looked up once
        // the Empty scene has replaced it.
        var label = menu.Scene.FindByPath("FullScreen/Value")!.GetComponent<Text>()!;
        menu.Host.Runtime.Scenes.LoadBuilt(new Scene("Empty"));
        menu.Step();

        menu.Host.Settings.FullScreen = true; // heard by no one: the old screen is gone

        // Full screen was off when the label was last written. A listener left behind would have
        // turned it to ON.
        Assert.Equal("OFF", label.Value);
    }
}
