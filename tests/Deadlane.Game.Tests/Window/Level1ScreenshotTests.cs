using Deadlane.Game.Tests.Headless;
using Xunit.Abstractions;

namespace Deadlane.Game.Tests.Window;

/// <summary>
/// Level1 a few seconds after the start, in the window: the lane below, the running character in the middle and a
/// zombie ahead of it. Needs a display (CI runs it under Xvfb); without one the test says so and passes without looking.
/// </summary>
public class Level1ScreenshotTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) Road = (62, 64, 72);
    private static readonly (int R, int G, int B) PlayerShirt = (44, 110, 170);
    private static readonly (int R, int G, int B) ZombieSkin = (128, 150, 116);

    [Fact]
    public void Level1_screenshot_after_the_start_shows_the_lane_the_character_and_a_zombie_when_a_display_is_available()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            output.WriteLine("SKIPPED: no display (DISPLAY and WAYLAND_DISPLAY are unset); run the tests under xvfb-run to check the window's picture");
            return;
        }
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
}
