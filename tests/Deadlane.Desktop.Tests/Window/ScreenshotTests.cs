using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// The window as a player sees it: the program runs the Showcase scene for two seconds under the display and
/// saves the last frame; the picture must be the window's size, full of the scene's colours, with the lane
/// where the lane belongs and the kick button where the HUD puts it. Needs a display (CI runs it under Xvfb);
/// without one it is reported as skipped.
/// </summary>
public class ScreenshotTests(ITestOutputHelper output)
{
    // The lit asphalt as the sun and fog leave it in the showcase, and the kick button's orange.
    private static readonly (int R, int G, int B) Road = (62, 64, 72);
    private static readonly (int R, int G, int B) KickButton = (191, 84, 13);

    [DisplayFact]
    public void Showcase_screenshot_shows_the_lane_and_the_hud_when_a_display_is_available()
    {
        var (summary, image) = WindowRun.Screenshot("Showcase", 2, script: null);
        Assert.Contains("\"scene\":\"Showcase\"", summary);

        var colours = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 3)
        for (int x = 0; x < image.Width; x += 3)
        {
            var p = image[x, y];
            colours.Add(p.R << 16 | p.G << 8 | p.B);
        }
        output.WriteLine($"{colours.Count} distinct colours");
        Assert.True(colours.Count > 500, $"only {colours.Count} distinct colours: the picture looks blank");

        // The road fills the bottom middle, beside the player's legs.
        double road = WindowRun.Share(image, 480, 590, 800, 700, Road, 24);
        output.WriteLine($"road share of the lower middle: {road:P0}");
        Assert.True(road > 0.5, $"the lower middle is only {road:P0} road");

        // The kick button: 220 x 110 at 56 px from the bottom-right corner.
        double button = WindowRun.Share(image, 1004, 554, 1224, 664, KickButton, 30);
        output.WriteLine($"button share of its rectangle: {button:P0}");
        Assert.True(button > 0.6, $"the kick button covers only {button:P0} of its rectangle");
        Assert.True(WindowRun.Share(image, 0, 0, 1280, 360, KickButton, 30) < 0.01, "button orange shows up in the upper half");
    }
}
