using System.Numerics;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Tests.Layout;

/// <summary>
/// Every screen of every shipped scene fits: each canvas is shown in turn as the game shows it (with its canvas
/// parents, the other tabs of its parent off, over the canvases the scene starts with), at the smallest, default and
/// largest UI scale, in the smallest and largest window, with and without the banner, and must keep
/// <see cref="ScreenRules"/>.
/// </summary>
[Collection("Static state")]
public sealed class ScreenFitTests
{
    private static readonly float[] Scales = { 0.8f, 1f, 1.5f };
    private static readonly Vector2[] Windows = { new(800, 600), new(1920, 1080) };

    public static TheoryData<string> Scenes() => SceneScreens.Shipped();

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_screen_of_the_scene_fits_the_window_above_the_banner_at_every_scale(string scene)
    {
        using var host = SceneScreens.Open(scene);
        if (!host.Ads.BannerShown)
        {
            // A scene that shows no banner of its own is checked with one as well: the banner follows the player between scenes.
            host.Ads.Initialize();
            host.Ads.LoadBanner();
        }
        Assert.True(host.Ads.BannerShown, $"{scene}: the banner could not be shown");

        var views = SceneScreens.Views(host);
        var faults = new List<string>();
        foreach (var (name, states) in views)
        {
            foreach (var (canvas, on) in states) canvas.Enabled = on;
            foreach (float scale in Scales)
            {
                host.Settings.UiScale = scale;
                foreach (var window in Windows)
                {
                    host.Ui.ScreenSize = window;
                    foreach (bool banner in new[] { false, true })
                    {
                        host.Ads.AdvertsOff = !banner;
                        Assert.Equal(banner, host.Ads.BannerShown);
                        ScreenRules.Check(host.Ui, host.Ads, $"{scene} {name} at {scale:0.0#} in {window.X}x{window.Y} {(banner ? "with" : "without")} the banner", faults);
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Take(60)));
    }
}
