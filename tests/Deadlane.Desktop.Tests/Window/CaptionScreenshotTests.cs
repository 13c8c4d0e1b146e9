using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// Captions in the window (<c>--captions</c>), on Level1 with one sound placed beside the character standing at the
/// start: a zombie on its left (a zombie stands where it is put; its bite is off), groaning as the level starts; a caged dog on its right whose volume
/// takes in the character, so it barks at once. The caption is the lowest row of the strip: light text on an opaque
/// dark plate, above the bump prompt and the pointer to a biter behind, clear of the banner. The pictures are kept
/// in screenshots/ beside the tests. Needs a display; without one, skipped.
/// </summary>
public class CaptionScreenshotTests(ITestOutputHelper output)
{
    private const string Hud = """{"template": "HUD", "id": "hud"}""";

    // The rows on a 1280 x 720 screen (HUD.json): 500 x 42, centred, their bottoms 218, 266 and 314 px above the bottom of
    // the UI's safe area, which ends at the banner's 50 px strip while it shows (as it does in these runs).
    private static readonly (int X0, int Y0, int X1, int Y1) Row0 = (390, 410, 890, 452), Row1 = (390, 362, 890, 404), Row2 = (390, 314, 890, 356);
    private static readonly (int R, int G, int B) Plate = (13, 15, 20);

    private static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 215;

    /// <summary>Relative luminance (sRGB), for the contrast ratio of the line against its plate.</summary>
    private static double Luminance(double r, double g, double b)
    {
        static double C(double v) { v /= 255; return v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4); }
        return 0.2126 * C(r) + 0.7152 * C(g) + 0.0722 * C(b);
    }

    private (double plate, int light, double contrast) Measure(PngImage image, (int X0, int Y0, int X1, int Y1) r)
    {
        // The plate's corners are rounded: measure inside them.
        double plate = WindowRun.Share(image, r.X0 + 12, r.Y0 + 2, r.X1 - 12, r.Y1 - 2, Plate, 10);
        int light = 0;
        double lr = 0, lg = 0, lb = 0;
        for (int y = r.Y0; y < r.Y1; y++)
        for (int x = r.X0; x < r.X1; x++)
        {
            var p = image[x, y];
            if (!Light(p)) continue;
            light++;
            lr += p.R; lg += p.G; lb += p.B;
        }
        double contrast = light == 0 ? 0 : (Luminance(lr / light, lg / light, lb / light) + 0.05) / (Luminance(Plate.R, Plate.G, Plate.B) + 0.05);
        output.WriteLine($"{r}: {plate:P0} plate, {light} light pixels, contrast {contrast:0.0}:1");
        return (plate, light, contrast);
    }

    private void AssertOneCaption(PngImage image, string what)
    {
        var (plate, light, contrast) = Measure(image, Row0);
        Assert.True(plate > 0.5, $"{what}: no dark plate in the lowest row ({plate:P0})");
        Assert.True(light > 400, $"{what}: no line on the plate ({light} light pixels)");
        Assert.True(contrast >= 4.5, $"{what}: the line's contrast on its plate is {contrast:0.0}:1");
        foreach (var row in new[] { Row1, Row2 })
            Assert.True(Measure(image, row).plate < 0.2, $"{what}: a second caption at {row}");
    }

    private static string LevelWith(string placed) =>
        WindowRun.Level1With(l => l.Replace(Hud, Hud + ",\n" + placed.ReplaceLineEndings("\n")), Hud);

    [DisplayFact]
    public void A_zombie_groaning_on_the_left_is_captioned_at_the_bottom()
    {
        string level = LevelWith("""
            {"template": "Zombie", "name": "ZombieLeft", "position": [-3.6, 0.02, 2.5], "rotation": [0, 90, 0],
              "set": {"Zombie": {"enabled": false}}}
            """);
        try
        {
            var image = WindowRun.ScreenshotWith(null, "captions-groan-left.png", level, 1.0, null, "--captions").image;
            AssertOneCaption(image, "a groan on the left");
            var plain = WindowRun.ScreenshotWith(null, null, level, 1.0, null).image;
            Assert.True(Measure(plain, Row0).plate < 0.2, "a caption without --captions");
        }
        finally { File.Delete(level); }
    }

    [DisplayFact]
    public void A_dog_barking_on_the_right_is_captioned_at_the_bottom()
    {
        string level = LevelWith("""
            {"template": "CagedDog", "name": "DogRight", "position": [4.3, 0.25, 1.5], "rotation": [0, -90, 0],
              "set": {"RandomMovement": {"enabled": false}}}
            """);
        try
        {
            var image = WindowRun.ScreenshotWith(null, "captions-bark-right.png", level, 1.2, null, "--captions").image;
            AssertOneCaption(image, "a bark on the right");
        }
        finally { File.Delete(level); }
    }
}
