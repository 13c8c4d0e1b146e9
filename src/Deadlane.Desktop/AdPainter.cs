/*
 * Paints the advert layer with raylib calls, straight from the state of the ad service it is
 * handed. Each frame goes through Draw, which asks that service what is showing and paints the
 * banner before the interstitial, so the interstitial covers it. Both painters lay out their boxes
 * in picture pixels and hand the text to Centered or Left. The only state is the encoded text
 * built at construction, so Draw can be called in any frame while raylib is drawing.
 */
using System.Numerics;
using System.Text;
using Deadlane.Engine.Ads;
using Deadlane.Engine.UI;
using Raylib_cs;

namespace Deadlane.Desktop;

/// <summary>
/// Draws the simulated ad network over everything else: the banner as a plain strip with an "AD" badge and a
/// label, the interstitial as a full-screen panel with its countdown and, once the countdown is over, a close
/// button in the top-right corner (where <see cref="AdService.CloseButtonRect"/> hit-tests the pointer).
/// Labels are encoded once, so a frame allocates nothing.
/// </summary>
internal sealed unsafe class AdPainter
{
    private static readonly Color Strip = new(236, 236, 232, 255);
    private static readonly Color Badge = new(240, 180, 40, 255);
    private static readonly Color Ink = new(40, 40, 46, 255);
    private static readonly Color Shade = new(12, 12, 18, 245);
    private static readonly Color Panel = new(58, 64, 92, 255);
    private static readonly Color Light = new(240, 240, 236, 255);

    private readonly byte[] ad = Encode("AD");
    private readonly byte[] bannerLabel = Encode("Advertisement - simulated banner");
    private readonly byte[] title = Encode("Advertisement");
    private readonly byte[] subtitle = Encode("simulated interstitial");
    private readonly byte[] closesIn = Encode("You can close this advert in");
    private readonly byte[] closeNow = Encode("Close the advert to go on");
    /// <summary>
    /// The index is the number shown, 0 to 60; the length also caps the countdown that can be
    /// displayed.
    /// </summary>
    private readonly byte[][] seconds = new byte[61][];

    public AdPainter()
    {
        for (int i = 0; i < seconds.Length; i++) seconds[i] = Encode(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Draw(AdService ads, Vector2 screen)
    {
        if (ads.BannerShown) DrawBanner(ads.BannerRect(screen));
        if (ads.Interstitial == InterstitialState.Showing) DrawInterstitial(ads, screen);
    }

    private void DrawBanner(PixelRect r)
    {
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), Strip);
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, 2f), new Color(0, 0, 0, 60));
        // Leaves 8 pixels above and below the badge, so the strip must be taller than 16. A height
        // of 60 gives a badge 44 high and 61.6 wide, with text of size 26.
        float badge = r.Height - 16f;
        var b = new Rectangle(r.X + 12f, r.Y + 8f, badge * 1.4f, badge);
        Raylib.DrawRectangleRounded(b, 0.25f, 6, Badge);
        Centered(ad, new PixelRect(b.X, b.Y, b.Width, b.Height), (int)(badge * 0.6f), Ink);
        Left(bannerLabel, b.X + b.Width + 14f, r.Y + (r.Height - 20f) * 0.5f, 20, Ink);
    }

    private void DrawInterstitial(AdService ads, Vector2 screen)
    {
        Raylib.DrawRectangleRec(new Rectangle(0, 0, screen.X, screen.Y), Shade);
        float w = screen.X * 0.6f, h = screen.Y * 0.56f;
        // Equal margins centre the panel: on 1280 x 720 it is 768 x 403.2 at (256, 158.4), and the
        // title size is 64.
        var panel = new PixelRect((screen.X - w) * 0.5f, (screen.Y - h) * 0.5f, w, h);
        Raylib.DrawRectangleRounded(new Rectangle(panel.X, panel.Y, panel.Width, panel.Height), 0.06f, 8, Panel);
        int big = (int)(h * 0.16f);
        Centered(title, new PixelRect(panel.X, panel.Y + h * 0.1f, w, big), big, Light);
        Centered(subtitle, new PixelRect(panel.X, panel.Y + h * 0.1f + big * 1.2f, w, big * 0.5f), big / 2, Light);
        if (!ads.CanClose)
        {
            // Rounding up shows 3 for 2.1 seconds left, so 0 never appears while time remains. The
            // clamp keeps the index inside the table: 75 seconds shows as 60.
            int left = Math.Clamp((int)MathF.Ceiling(ads.CountdownLeft), 0, seconds.Length - 1);
            Centered(closesIn, new PixelRect(panel.X, panel.Y + h * 0.55f, w, big * 0.5f), big / 2, Light);
            Centered(seconds[left], new PixelRect(panel.X, panel.Y + h * 0.68f, w, big * 1.4f), (int)(big * 1.4f), Badge);
            // Leaving here keeps the close button off the screen until it can be used.
            return;
        }
        Centered(closeNow, new PixelRect(panel.X, panel.Y + h * 0.62f, w, big * 0.5f), big / 2, Light);
        var c = AdService.CloseButtonRect(screen);
        var center = c.Center;
        Raylib.DrawCircleV(center, c.Width * 0.5f, Light);
        // Half the cross's extent on each axis. The floor of 3 pixels takes over for buttons
        // narrower than about 33 pixels.
        float arm = c.Width * 0.22f, thick = MathF.Max(3f, c.Width * 0.09f);
        Raylib.DrawLineEx(center + new Vector2(-arm, -arm), center + new Vector2(arm, arm), thick, Ink);
        Raylib.DrawLineEx(center + new Vector2(-arm, arm), center + new Vector2(arm, -arm), thick, Ink);
    }

    /// <summary>
    /// Measures at the size it draws with; text wider than the box spills out equally on both
    /// sides.
    /// </summary>
    private static void Centered(byte[] text, PixelRect r, int size, Color color)
    {
        fixed (byte* p = text)
        {
            float width = Raylib.MeasureText((sbyte*)p, size);
            Raylib.DrawText((sbyte*)p, (int)MathF.Round(r.X + (r.Width - width) * 0.5f), (int)MathF.Round(r.Y + (r.Height - size) * 0.5f), size, color);
        }
    }

    private static void Left(byte[] text, float x, float y, int size, Color color)
    {
        fixed (byte* p = text) Raylib.DrawText((sbyte*)p, (int)MathF.Round(x), (int)MathF.Round(y), size, color);
    }

    private static byte[] Encode(string s)
    {
        // The extra byte stays zero and ends the string, since raylib receives only a pointer and
        // no length: "AD" becomes 65, 68, 0.
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
