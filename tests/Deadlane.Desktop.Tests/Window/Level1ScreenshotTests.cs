using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// Level1 in the window after START: a few seconds in, the lane below, the running character in the middle and a
/// zombie ahead of it; a moment after the first push, the thrown zombie, the crosshair and the ammo row. Needs a
/// display (CI runs it under Xvfb); without one it is reported as skipped.
/// </summary>
public class Level1ScreenshotTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) Road = (62, 64, 72);
    private static readonly (int R, int G, int B) PlayerShirt = (44, 110, 170);
    private static readonly (int R, int G, int B) ZombieSkin = (128, 150, 116);
    private static readonly (int R, int G, int B) CrosshairRed = (255, 0, 0);
    private static readonly (int R, int G, int B) Brass = (237, 189, 77);

    /// <summary>The level played for <paramref name="seconds"/> after START at 0.5 s; its summary line and last picture.</summary>
    private static (string summary, PngImage image) Play(double seconds) =>
        WindowRun.Screenshot("Level1", seconds, """[{"at": 0.5, "press": "StartButton"}]""");

    private void AtLeast(PngImage image, string what, int x0, int y0, int x1, int y1, (int R, int G, int B) colour, int tolerance, double share)
    {
        double found = WindowRun.Share(image, x0, y0, x1, y1, colour, tolerance);
        output.WriteLine($"{what}: {found:P2}");
        Assert.True(found > share, $"{what} covers only {found:P2} of its place");
    }

    [DisplayFact]
    public void Level1_screenshot_after_the_start_shows_the_lane_the_character_and_a_zombie_when_a_display_is_available()
    {
        var (summary, image) = Play(4);
        Assert.Contains("\"scene\":\"Level1\"", summary);
        AtLeast(image, "road right of the character", 760, 560, 1000, 700, Road, 24, 0.5);
        AtLeast(image, "the character's shirt", 560, 300, 720, 480, PlayerShirt, 40, 0.05);
        AtLeast(image, "zombie skin ahead", 540, 150, 740, 360, ZombieSkin, 40, 0.003);
    }

    /// <summary>
    /// Three quarters of a second after the first push (it lands 4.83 s in): the character stands in the middle, the
    /// zombie it threw is down the lane ahead (in the air or on the road), the crosshair is red (the body on the
    /// ground is no target) and the five ammo icons are full.
    /// </summary>
    [DisplayFact]
    public void Level1_screenshot_after_a_push_shows_the_character_the_thrown_zombie_and_the_crosshair()
    {
        var (summary, image) = Play(5.6);
        Assert.Contains("\"enemiesAlive\":8", summary);
        AtLeast(image, "the character's shirt", 560, 330, 720, 480, PlayerShirt, 40, 0.05);
        AtLeast(image, "zombie skin ahead", 520, 140, 760, 340, ZombieSkin, 40, 0.002);
        // The crosshair, 40 units above the middle of the 670 rows above the banner.
        AtLeast(image, "the crosshair's red", 632, 287, 648, 303, CrosshairRed, 40, 0.6);
        AtLeast(image, "the ammo row's brass", 40, 40, 170, 80, Brass, 50, 0.15);
    }
}
