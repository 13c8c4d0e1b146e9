/*
 * Drives one runtime and one real window through the life of a simulated advert and judges each
 * stage by the share of pixels near an expected colour. The stages build on each other: every
 * capture steps the same runtime, so the frames it asks for also move the advert's countdown on.
 * Rectangles come partly from the advert service and partly from fixed pixel positions on a 1280 x
 * 720 picture.
 */
using Deadlane.Desktop;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Tests.Shared;
using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// The simulated adverts as the window draws them: the banner strip along the bottom, then the interstitial over
/// the whole picture with its countdown, and its close button in the corner once the countdown is over. Opens the
/// window in this process (one at a time, hence the collection); needs a display and is skipped without one.
/// </summary>
[Collection("Static state")]
public class AdOverlayScreenshotTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) Background = (20, 22, 28);
    private static readonly (int R, int G, int B) Strip = (236, 236, 232);
    private static readonly (int R, int G, int B) Shade = (12, 12, 18);
    private static readonly (int R, int G, int B) Panel = (58, 64, 92);
    /// <summary>
    /// Only 4 per channel away from Strip, less than the tolerance of 12 used below, so the place
    /// measured, not the colour, tells the close button from the banner.
    /// </summary>
    private static readonly (int R, int G, int B) Light = (240, 240, 236);

    [DisplayFact]
    public void The_banner_strip_then_the_interstitial_with_its_countdown_then_its_close_button()
    {
        var runtime = new GameRuntime(1);
        UiSystem.Install(runtime);
        var ads = AdService.Install(runtime, new AdSettings { Behaviour = AdBehaviour.Ready });
        // With an empty scene nothing but the background is behind the adverts, which is what lets
        // the checks ask for over 99% of it.
        Assert.True(runtime.Scenes.LoadNow(new Scene("Empty", 0)));
        string file = TempFiles.NewPath("deadlane-ads", ".png");
        // The fixed size keeps the pixel rectangles below valid.
        using var window = new DesktopWindow(new WindowSettings { FixedPictureSize = true, Paced = false, PauseWhenUnfocused = false });
        window.Attach(runtime);
        // Time passes only here, 1/60 s a frame. The one file name is reused, so the picture is
        // deleted after each load, even a failed one.
        PngImage Capture(int frames)
        {
            for (int i = 0; i < frames; i++) window.Step(runtime, 1f / 60f);
            window.Renderer.SaveScreenshot(file);
            try { return PngImage.Load(file); }
            finally { File.Delete(file); }
        }
        double Share(PngImage image, PixelRect r, (int, int, int) colour) =>
            WindowRun.Share(image, (int)r.X, (int)r.Y, (int)(r.X + r.Width), (int)(r.Y + r.Height), colour, 12);

        ads.Initialize();
        ads.LoadBanner();
        var image = Capture(2);
        var screen = new System.Numerics.Vector2(image.Width, image.Height);
        var banner = ads.BannerRect(screen);
        Assert.Equal(new PixelRect(0, 670, 1280, 50), banner);
        // Stops at 660, ten pixels short of the banner's top edge at 670.
        double strip = Share(image, banner, Strip), above = Share(image, new PixelRect(0, 0, 1280, 660), Background);
        output.WriteLine($"banner strip {strip:P0}, background above it {above:P0}");
        Assert.True(strip > 0.6, $"the banner's strip covers only {strip:P0} of its place");
        Assert.True(above > 0.99, $"the picture above the banner is only {above:P0} background");

        ads.LoadInterstitial();
        ads.ShowInterstitial();
        image = Capture(2);
        var close = AdService.CloseButtonRect(screen);
        double shade = Share(image, new PixelRect(0, 0, 200, 600), Shade);
        double panel = Share(image, new PixelRect(400, 250, 480, 60), Panel);
        // Measured in the same rectangle as after the countdown, so the later rise can only come
        // from the button appearing.
        double noButton = Share(image, close, Light);
        output.WriteLine($"shade {shade:P0}, panel {panel:P0}, close button before the countdown ends {noButton:P0}");
        Assert.True(shade > 0.95 && panel > 0.5, $"the interstitial does not cover the picture (shade {shade:P0}, panel {panel:P0})");
        Assert.True(noButton < 0.05, "the close button shows before the countdown is over");

        // 180 frames are 3 s; with the two before, the interstitial has had about 3.03 s to finish
        // its countdown.
        image = Capture(180);
        Assert.True(ads.CanClose);
        double button = Share(image, close, Light);
        output.WriteLine($"close button {button:P0}");
        Assert.True(button > 0.5, $"the close button covers only {button:P0} of its place");

        ads.PointerDown(close.Center, screen);
        ads.PointerUp(close.Center, screen);
        image = Capture(2);
        Assert.Equal(InterstitialState.None, ads.Interstitial);
        Assert.True(Share(image, new PixelRect(0, 0, 1280, 660), Background) > 0.99, "the interstitial stayed on the picture after closing");
    }
}
