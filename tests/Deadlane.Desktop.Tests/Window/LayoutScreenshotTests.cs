using System.Text;
using Deadlane.Engine.UI;
using Raylib_cs;
using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// The layout in the window: the engine measures text as the desktop draws it, and at the largest UI scale in the
/// smallest window the inventory and the controls screen are drawn whole, inside the picture and above the banner.
/// </summary>
[Collection("Static state")]
public class LayoutScreenshotTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) PanelDark = (18, 20, 28);
    private static readonly (int R, int G, int B) Grey = (77, 82, 102);
    private static readonly (int R, int G, int B) White = (255, 255, 255);
    private const string Largest = """{"uiScale": 1.5}""";

    [DisplayFact]
    public unsafe void The_engine_measures_every_text_as_the_desktop_font_draws_it()
    {
        using var window = new DesktopWindow(new WindowSettings { FixedPictureSize = true, Paced = false, PauseWhenUnfocused = false });
        var samples = new List<string> { "CLOSE", "RESET TO DEFAULTS", "DELETE ALL SAVED DATA?", "Steer around it", "$ 1,250", "v0.1.0", "a\nbc", "\u00e9t\u00e9", "\u4e16" };
        var all = new StringBuilder();
        for (char c = ' '; c <= '\u00ff'; c++) if (c < '\u007f' || c > '\u00a0') all.Append(c);
        samples.Add(all.ToString());
        int checkedCount = 0;
        foreach (string text in samples)
        foreach (int size in new[] { 8, 10, 12, 13, 17, 20, 24, 30, 37, 45, 56, 96, 144 })
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text + "\0");
            fixed (byte* p = bytes)
            {
                int width = Raylib.MeasureText((sbyte*)p, size);
                var engine = TextMetrics.Measure(text, size);
                Assert.True(width == (int)engine.X, $"'{text}' at {size}: the desktop measures {width} px wide, the engine {engine.X}");
                checkedCount++;
            }
        }
        output.WriteLine($"{checkedCount} texts measured alike");
    }

    [DisplayFact]
    public void The_inventory_at_the_largest_scale_in_an_800_by_600_window_is_whole_and_above_the_banner()
    {
        var (summary, image) = WindowRun.ScreenshotWith(Largest, "layout-inventory-800x600-150.png", "Level1", 29.5,
            """[{"at": 0.5, "press": "StartButton"}, {"at": 27, "press": "InventoryButton"}]""", "--seed", "3", "--ads", "after:60", "--window", "800x600");
        Assert.Contains("\"uiScale\":1.500", summary);
        Assert.Contains("InventoryScreen", summary);
        Assert.Equal((800, 600), (image.Width, image.Height));
        // Capped at 800 / 1240 pixels a unit, the panel (980 x 520 units at [120, 20]) runs from x 161 to 793 and from
        // y 120 to 455 of the 550 rows above the banner: its right end is inside the picture, its foot above the banner.
        double right = Share(image, 772, 300, 790, 330, PanelDark, 14, "panel at the right edge");
        double belowBanner = Share(image, 300, 552, 700, 598, PanelDark, 14, "panel in the banner's rows");
        Assert.True(right > 0.3, "the panel does not reach the right edge of the picture");
        Assert.True(belowBanner < 0.05, "the panel runs under the banner");
        // CLOSE sits whole in the panel's top right: its red button and white label both inside the picture.
        var close = (R: 179, G: 51, B: 38);
        Assert.True(Share(image, 690, 132, 770, 156, close, 30, "close button") > 0.3, "no CLOSE button at the top right");
        Assert.True(Share(image, 690, 132, 770, 156, White, 24, "close label") > 0.05, "CLOSE has no label");
    }

    [DisplayFact]
    public void The_controls_screen_at_the_largest_scale_in_an_800_by_600_window_fits_with_its_buttons_above_the_banner()
    {
        var (summary, image) = WindowRun.ScreenshotWith(Largest, "layout-controls-800x600-150.png", "Level1", 1.2,
            """[{"at": 0.3, "key": "Escape"}, {"at": 0.5, "press": "PauseSettingsButton"}, {"at": 0.8, "press": "ControlsButton"}]""",
            "--seed", "3", "--ads", "ready", "--window", "800x600");
        Assert.Contains("\"ControlsCanvas\"", summary);
        Assert.Contains("\"banner\":true", summary);
        Assert.Equal((800, 600), (image.Width, image.Height));
        // The screen is capped at 800 / 1080 pixels a unit, centred in the 550 rows above the banner (centre y 275):
        // RESET TO DEFAULTS and BACK at y 252 units sit at 275 + 187 = 462, their 56 units 41 px high, well above row 550.
        float s = 800f / 1080f;
        int Y(float units) => (int)(275 + units * s);
        int X(float units) => (int)(400 + units * s);
        Assert.True(Share(image, X(-200 - 160), Y(252 - 20), X(-200 + 160), Y(252 + 20), Grey, 16, "reset") > 0.5, "RESET TO DEFAULTS is not above the banner");
        Assert.True(Share(image, X(200 - 140), Y(252 - 20), X(200 + 140), Y(252 + 20), Grey, 16, "back") > 0.5, "BACK is not above the banner");
        Assert.True(Share(image, X(-200 - 160), Y(252 - 20), X(-200 + 160), Y(252 + 20), White, 24, "reset label") > 0.02, "RESET TO DEFAULTS has no label");
        // The plate's dark reaches neither edge of the picture: the screen is whole, with the dimmed level beside it.
        Assert.True(Share(image, X(-532) + 4, Y(-200), X(-532) + 30, Y(200), (23, 26, 33), 12, "plate's left edge") > 0.5, "the plate does not start where the fit puts it");
    }

    private double Share(PngImage image, int x0, int y0, int x1, int y1, (int R, int G, int B) colour, int tolerance, string what)
    {
        double share = WindowRun.Share(image, x0, y0, x1, y1, colour, tolerance);
        output.WriteLine($"{what}: {share:P1}");
        return share;
    }
}
