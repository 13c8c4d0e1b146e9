using System.Numerics;
using Deadlane.Engine.Ads;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.UI;

/// <summary>Root canvases lay out in the screen less the reserved strips; a canvas's fit size caps its scale so it fits.</summary>
[Collection("Static state")]
public class SafeAreaTests
{
    [Theory]
    // reserved top, bottom, anchor (x = y = pivot), expected x, y of a 100-unit box 10 units in from its corner
    // A bottom strip lifts what sits on the bottom edge and leaves the top alone.
    [InlineData(0f, 50f, 1f, 1280f - 110f, 720f - 50f - 110f)]
    [InlineData(0f, 50f, 0f, 10f, 10f)]
    // A top strip pushes the top edge down.
    [InlineData(50f, 0f, 0f, 10f, 60f)]
    // A centred box sits in the middle of what is left.
    [InlineData(0f, 50f, 0.5f, 640f - 50f + 10f, 335f - 50f + 10f)]
    public void Canvases_lay_out_in_the_screen_less_its_reserved_strips(float top, float bottom, float anchor, float x, float y)
    {
        var w = new UiWorld();
        var canvas = w.Canvas("C");
        var rect = w.Box("box", canvas, 0, 0, 0, 0).GetComponent<UiRect>()!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(anchor);
        rect.AnchoredPosition = new Vector2(anchor == 1f ? -10f : 10f);
        rect.SizeDelta = new Vector2(100f);
        w.Start();
        w.Ui.ReserveEdges(top, bottom);

        Assert.Equal(new PixelRect(0f, top, 1280f, 720f - top - bottom), w.Ui.SafeArea);
        var r = w.Ui.ScreenRect(rect);
        Assert.Equal(new Vector2(x, y), new Vector2(r.X, r.Y));
        // Hits follow the same layout.
        Assert.Equal(rect.SceneObject, w.Ui.HitTest(r.Center));
    }

    [Theory]
    // screen, ui scale, fit size, safe height (bottom strip), expected pixels per unit
    [InlineData(1280f, 720f, 1f, 0f, 0f, 0f, 1f)]          // no fit declared: the screen's scale
    [InlineData(1280f, 720f, 1.5f, 1000f, 600f, 0f, 1.2f)] // the fit's height caps 1.5 at 720 / 600
    [InlineData(800f, 600f, 1f, 1000f, 500f, 0f, 0.8f)]    // the width caps it at 800 / 1000, below the screen's 0.833
    [InlineData(1280f, 720f, 1f, 900f, 680f, 50f, 670f / 680f)] // the banner's strip leaves 670 for 680
    [InlineData(1920f, 1080f, 0.8f, 900f, 620f, 50f, 1.2f)] // room to spare: the screen's scale times the player's
    public void A_fit_size_caps_the_scale_so_the_area_fits_what_is_left_of_the_screen(float sw, float sh, float scale, float fitW, float fitH, float strip, float expected)
    {
        var w = new UiWorld(sw, sh);
        var canvas = w.Canvas("C").GetComponent<Canvas>()!;
        canvas.FitSize = new Vector2(fitW, fitH);
        w.Start();
        w.Ui.Scale = scale;
        w.Ui.ReserveEdges(0f, strip);

        Assert.Equal(expected, w.Ui.ScaleFactorOf(canvas), 4);
    }

    [Theory]
    [InlineData(BannerPosition.Bottom, 0f, 50f)]
    [InlineData(BannerPosition.Top, 50f, 0f)]
    public void The_shown_banner_reserves_its_strip_and_gives_it_back_when_hidden(BannerPosition position, float top, float bottom)
    {
        var w = new UiWorld();
        var ads = AdService.Install(w.Runtime);
        w.Start();
        Assert.Equal(new PixelRect(0f, 0f, 1280f, 720f), w.Ui.SafeArea);

        ads.Initialize(AdSettings.DefaultAppKey);
        ads.LoadBanner(BannerSize.Standard, position);
        Assert.True(ads.BannerShown);
        Assert.Equal(new PixelRect(0f, top, 1280f, 720f - top - bottom), w.Ui.SafeArea);
        Assert.Equal(AdService.BannerHeight, top + bottom);

        ads.AdvertsOff = true;
        Assert.Equal(new PixelRect(0f, 0f, 1280f, 720f), w.Ui.SafeArea);
        ads.AdvertsOff = false;
        Assert.Equal(AdService.BannerHeight, 720f - w.Ui.SafeArea.Height);
        ads.HideBanner();
        Assert.Equal(720f, w.Ui.SafeArea.Height);
    }
}
