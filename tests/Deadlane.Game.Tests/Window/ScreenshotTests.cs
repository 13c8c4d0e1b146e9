using System.Diagnostics;
using Deadlane.Game.Tests.Headless;
using Xunit.Abstractions;

namespace Deadlane.Game.Tests.Window;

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
    private static readonly (int R, int G, int B) KickButton = (237, 115, 26);

    [DisplayFact]
    public void Showcase_screenshot_shows_the_lane_and_the_hud_when_a_display_is_available()
    {
        string file = Path.Combine(Path.GetTempPath(), $"deadlane-showcase-{Guid.NewGuid():N}.png");
        var (code, stdout, stderr) = RunProgram("--scene", "Showcase", "--seconds", "2", "--screenshot", file);
        output.WriteLine(stderr);
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        Assert.Contains("\"scene\":\"Showcase\"", stdout);
        try
        {
            var image = PngImage.Load(file);
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);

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
            double road = Share(image, 480, 590, 800, 700, Road, 24);
            output.WriteLine($"road share of the lower middle: {road:P0}");
            Assert.True(road > 0.5, $"the lower middle is only {road:P0} road");

            // The kick button: 220 x 110 at 56 px from the bottom-right corner.
            double button = Share(image, 1004, 554, 1224, 664, KickButton, 30);
            output.WriteLine($"button share of its rectangle: {button:P0}");
            Assert.True(button > 0.6, $"the kick button covers only {button:P0} of its rectangle");
            Assert.True(Share(image, 0, 0, 1280, 360, KickButton, 30) < 0.01, "button orange shows up in the upper half");
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>The share of pixels in the rectangle within <paramref name="tolerance"/> of a colour on every channel.</summary>
    internal static double Share(PngImage image, int x0, int y0, int x1, int y1, (int R, int G, int B) colour, int tolerance)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var p = image[x, y];
            all++;
            if (Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance) hits++;
        }
        return all == 0 ? 0 : (double)hits / all;
    }

    internal static (int code, string stdout, string stderr) RunProgram(params string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Deadlane.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--assets");
        start.ArgumentList.Add(HeadlessRun.AssetsFolder);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DEADLANE_DATA_DIR"] = Directory.CreateTempSubdirectory("deadlane-window-").FullName;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, stdout.Result, stderr.Result + "\n(the program did not finish within two minutes)");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
