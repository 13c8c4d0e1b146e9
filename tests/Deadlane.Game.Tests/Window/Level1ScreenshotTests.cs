using Deadlane.Game.Tests.Headless;
using Xunit.Abstractions;

namespace Deadlane.Game.Tests.Window;

/// <summary>
/// Level1 a few seconds after the start, in the window: the lane below, the running character in the middle and a
/// zombie ahead of it. Needs a display (CI runs it under Xvfb); without one it is reported as skipped.
/// </summary>
public class Level1ScreenshotTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) Road = (62, 64, 72);
    private static readonly (int R, int G, int B) PlayerShirt = (44, 110, 170);
    private static readonly (int R, int G, int B) ZombieSkin = (128, 150, 116);
    private static readonly (int R, int G, int B) CrosshairRed = (255, 0, 0);
    private static readonly (int R, int G, int B) Brass = (237, 189, 77);

    [DisplayFact]
    public void Level1_screenshot_after_the_start_shows_the_lane_the_character_and_a_zombie_when_a_display_is_available()
    {
        string script = HeadlessRun.TempFile("""[{"at": 0.5, "press": "StartButton"}]""");
        string file = Path.Combine(Path.GetTempPath(), $"deadlane-level1-{Guid.NewGuid():N}.png");
        try
        {
            var (code, stdout, stderr) = ScreenshotTests.RunProgram("--scene", "Level1", "--seconds", "4", "--input", script, "--screenshot", file);
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            Assert.Contains("\"scene\":\"Level1\"", stdout);
            var image = PngImage.Load(file);
            Assert.Equal((1280, 720), (image.Width, image.Height));

            double road = ScreenshotTests.Share(image, 760, 560, 1000, 700, Road, 24);
            output.WriteLine($"road share right of the character: {road:P0}");
            Assert.True(road > 0.5, $"the lower right of the middle is only {road:P0} road");

            double shirt = ScreenshotTests.Share(image, 560, 300, 720, 480, PlayerShirt, 40);
            output.WriteLine($"shirt share in the middle: {shirt:P1}");
            Assert.True(shirt > 0.05, $"the character's shirt covers only {shirt:P1} of the middle");

            double zombie = ScreenshotTests.Share(image, 540, 150, 740, 360, ZombieSkin, 40);
            output.WriteLine($"zombie skin share ahead: {zombie:P2}");
            Assert.True(zombie > 0.003, $"no zombie skin ahead of the character ({zombie:P2})");
        }
        finally
        {
            File.Delete(script);
            File.Delete(file);
        }
    }

    /// <summary>
    /// Three quarters of a second after the first push (it lands 4.83 s in): the character stands in the middle, the
    /// zombie it threw is down the lane ahead (in the air or on the road), the crosshair is red (the body on the
    /// ground is no target) and the five ammo icons are full.
    /// </summary>
    [DisplayFact]
    public void Level1_screenshot_after_a_push_shows_the_character_the_thrown_zombie_and_the_crosshair()
    {
        string script = HeadlessRun.TempFile("""[{"at": 0.5, "press": "StartButton"}]""");
        string file = Path.Combine(Path.GetTempPath(), $"deadlane-push-{Guid.NewGuid():N}.png");
        try
        {
            var (code, stdout, stderr) = ScreenshotTests.RunProgram("--scene", "Level1", "--seconds", "5.6", "--input", script, "--screenshot", file);
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            Assert.Contains("\"enemiesAlive\":8", stdout);
            var image = PngImage.Load(file);

            double shirt = ScreenshotTests.Share(image, 560, 330, 720, 480, PlayerShirt, 40);
            output.WriteLine($"shirt share in the middle: {shirt:P1}");
            Assert.True(shirt > 0.05, $"the character's shirt covers only {shirt:P1} of the middle");

            double zombie = ScreenshotTests.Share(image, 520, 140, 760, 340, ZombieSkin, 40);
            output.WriteLine($"zombie skin share ahead: {zombie:P2}");
            Assert.True(zombie > 0.002, $"no zombie skin ahead of the character ({zombie:P2})");

            double crosshair = ScreenshotTests.Share(image, 632, 312, 648, 328, CrosshairRed, 40);
            output.WriteLine($"crosshair red at its place: {crosshair:P0}");
            Assert.True(crosshair > 0.6, $"the crosshair's red covers only {crosshair:P0} of its middle");

            double ammo = ScreenshotTests.Share(image, 40, 40, 170, 80, Brass, 50);
            output.WriteLine($"ammo icons' brass: {ammo:P0}");
            Assert.True(ammo > 0.15, $"the ammo row shows only {ammo:P0} brass");
        }
        finally
        {
            File.Delete(script);
            File.Delete(file);
        }
    }
}
