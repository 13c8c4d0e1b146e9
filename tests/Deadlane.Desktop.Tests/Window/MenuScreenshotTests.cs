using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// The menu in the window, from a fresh data folder: the title and the buttons over the street (no Continue, with
/// nothing saved), then the settings panel opened over it with its rows of buttons. Needs a display (CI runs it under
/// Xvfb); without one it is reported as skipped.
/// </summary>
public class MenuScreenshotTests(ITestOutputHelper output)
{
    // The colours the menu file gives, as the UI draws them unlit.
    private static readonly (int R, int G, int B) TitleRed = (242, 77, 64);
    private static readonly (int R, int G, int B) NewGameRed = (217, 51, 38);
    private static readonly (int R, int G, int B) ContinueGreen = (51, 140, 77);
    private static readonly (int R, int G, int B) Grey = (77, 82, 102);
    private static readonly (int R, int G, int B) White = (255, 255, 255);

    // Rectangles on the 1280 x 720 picture: the canvas is centred, so a button at (x, y) of 360 x 90 spans x +-180, y +-45.
    private static (int, int, int, int) Centred(int x, int y, int w, int h) => (640 + x - w / 2, 360 + y - h / 2, 640 + x + w / 2, 360 + y + h / 2);

    private double Share(PngImage image, (int x0, int y0, int x1, int y1) r, (int, int, int) colour, string what, int tolerance = 16)
    {
        // A few pixels in from the edge: the sprite's corners are round.
        double share = WindowRun.Share(image, r.x0 + 12, r.y0 + 6, r.x1 - 12, r.y1 - 6, colour, tolerance);
        output.WriteLine($"{what}: {share:P1}");
        return share;
    }

    private static PngImage Capture(string? script, double seconds, out string summary)
    {
        (summary, var image) = WindowRun.Screenshot("Menu", seconds, script);
        return image;
    }

    [DisplayFact]
    public void Menu_screenshot_shows_the_title_and_the_buttons_and_no_continue_without_saved_data()
    {
        var image = Capture(script: null, seconds: 1, out string summary);
        Assert.Contains("\"canvases\":[\"MenuCanvas\"]", summary);

        double title = Share(image, Centred(0, -250, 900, 110), TitleRed, "title red in the title's place");
        Assert.True(title > 0.1, $"the title's letters cover only {title:P1} of its place");
        Assert.True(Share(image, (0, 400, 1280, 720), TitleRed, "title red in the lower half", 6) < 0.002, "the title's red shows up below it");

        Assert.True(Share(image, Centred(0, -10, 360, 90), NewGameRed, "new game red") > 0.6, "the NEW GAME button is not where it belongs");
        Assert.True(Share(image, Centred(0, -10, 360, 90), White, "new game label white", 24) > 0.04, "the NEW GAME button has no label");
        foreach (var (name, y) in new[] { ("SETTINGS", 90), ("DELETE SAVED DATA", 190), ("QUIT", 290) })
        {
            Assert.True(Share(image, Centred(0, y, 360, 90), Grey, $"{name} grey") > 0.6, $"the {name} button is not where it belongs");
            Assert.True(Share(image, Centred(0, y, 360, 90), White, $"{name} label white", 24) > 0.02, $"the {name} button has no label");
        }
        Assert.True(Share(image, Centred(0, -110, 360, 90), ContinueGreen, "continue green") < 0.01, "CONTINUE shows with nothing saved");
    }

    [DisplayFact]
    public void Settings_screenshot_shows_the_panel_over_the_menu_with_its_buttons_and_values()
    {
        var image = Capture("""[{"at": 0.3, "press": "SettingsButton"}, {"at": 0.5, "press": "Volume/Down"}]""", seconds: 1, out string summary);
        Assert.Contains("\"canvases\":[\"MenuCanvas\",\"SettingsCanvas\"]", summary);
        Assert.Contains("\"settings\":{\"volume\":0.900,\"fullScreen\":false,\"adFree\":false}", summary);

        Assert.True(Share(image, Centred(0, -250, 900, 110), White, "settings title white", 24) > 0.05, "the panel has no title");
        foreach (var (name, rect) in new[]
                 {
                     ("volume -", Centred(100, -110, 90, 90)), ("volume +", Centred(360, -110, 90, 90)),
                     ("full screen", Centred(230, 0, 350, 90)), ("ad-free", Centred(230, 110, 350, 90)), ("back", Centred(0, 250, 360, 90)),
                 })
            Assert.True(Share(image, rect, Grey, $"{name} grey") > 0.6, $"the panel's {name} button is not where it belongs");
        foreach (var (name, rect) in new[]
                 {
                     ("volume caption", Centred(-220, -110, 360, 90)), ("volume value", Centred(230, -110, 160, 90)),
                     ("full screen caption", Centred(-220, 0, 360, 90)), ("full screen OFF", Centred(230, 0, 350, 90)),
                     ("ad-free caption", Centred(-220, 110, 360, 90)), ("ad-free OFF", Centred(230, 110, 350, 90)),
                 })
            Assert.True(Share(image, rect, White, $"{name} white", 24) > 0.02, $"the panel's {name} has no text");

        // The panel hides the menu under it.
        Assert.True(Share(image, Centred(0, -10, 360, 90), NewGameRed, "new game red under the panel", 40) < 0.02, "the menu's NEW GAME shows through the panel");
    }
}
