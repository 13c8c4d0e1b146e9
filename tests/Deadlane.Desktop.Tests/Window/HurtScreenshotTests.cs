using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// A hit in the window: the jagged frame round the screen and the pointer toward the biter, for a zombie in sight
/// (Level1's first bite, 5.85 s into the steered run of seed 0) and a dog out of sight behind the camera; and the
/// fail screen's line saying what ended the run (a dog, 17.5 s into the same run). The pictures are kept in
/// screenshots/ beside the tests. Needs a display; without one, skipped.
/// </summary>
public class HurtScreenshotTests(ITestOutputHelper output)
{
    private const string Steered = """
        [{"at": 1.0, "key": "Enter"}, {"at": 2.0, "hold": "A"}, {"at": 3.5, "release": "A"}, {"at": 3.5, "hold": "D"},
         {"at": 4.0, "release": "D"}]
        """;

    // The pointers' boxes on a 1280 x 720 screen (HUD.json): 120 pixels square, at the middle of each edge.
    private static readonly (int X0, int Y0, int X1, int Y1) Ahead = (580, 80, 700, 200), Behind = (580, 510, 700, 630),
        Left = (60, 300, 180, 420), Right = (1100, 300, 1220, 420);

    private static bool Red((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G < 90 && p.B < 90 && p.R - p.G > 90;
    private static bool Yellow((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 150 && p.G < 235 && p.B < 110;
    private static bool White((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 215;

    private static int Count(PngImage image, (int X0, int Y0, int X1, int Y1) r, Func<(byte R, byte G, byte B, byte A), bool> ink)
    {
        int n = 0;
        for (int y = r.Y0; y < r.Y1; y++)
        for (int x = r.X0; x < r.X1; x++)
            if (ink(image[x, y])) n++;
        return n;
    }

    /// <summary>How many times a row of pixels goes from not red to red: one per tooth the row crosses.</summary>
    private static int RedRuns(PngImage image, int y, int x0, int x1)
    {
        int runs = 0;
        bool was = false;
        for (int x = x0; x < x1; x++)
        {
            bool now = Red(image[x, y]);
            if (now && !was) runs++;
            was = now;
        }
        return runs;
    }

    /// <summary>The frame: a red band along the top and, a little further in, a row of separate teeth; and the one pointer.</summary>
    private void AssertCue(PngImage image, (int X0, int Y0, int X1, int Y1) pointer, string what)
    {
        int band = Count(image, (40, 2, 1240, 8), Red);
        int teeth = RedRuns(image, 26, 40, 1240);
        output.WriteLine($"{what}: {band} red pixels in the top band, {teeth} teeth across row 26");
        Assert.True(band > 0.8 * 1200 * 6, $"{what}: no red band at the top ({band} pixels)");
        Assert.InRange(teeth, 12, 16);
        foreach (var box in new[] { Ahead, Behind, Left, Right })
        {
            int yellow = Count(image, box, Yellow);
            output.WriteLine($"{what}: {yellow} pointer pixels in {box}");
            if (box == pointer) Assert.True(yellow > 1500, $"{what}: no pointer at {box} ({yellow} pixels)");
            else Assert.True(yellow < 100, $"{what}: a pointer at {box} too ({yellow} pixels)");
        }
    }

    [DisplayFact]
    public void A_zombies_bite_in_sight_flashes_the_jagged_frame_and_points_ahead_where_it_stands()
    {
        var before = WindowRun.ScreenshotWith(null, "hurt-before.png", "Level1", 5.5, Steered, "--seed", "0").image;
        Assert.True(Count(before, (40, 2, 1240, 8), Red) < 500, "a red band before any bite");
        var bitten = WindowRun.ScreenshotWith(null, "hurt-zombie-ahead.png", "Level1", 5.9, Steered, "--seed", "0").image;
        AssertCue(bitten, Ahead, "zombie in sight");
    }

    /// <summary>
    /// Level1 with a dog behind the camera whose jaws are stretched forward onto the standing character: it bites at
    /// once, from out of sight.
    /// </summary>
    [DisplayFact]
    public void A_dogs_bite_from_out_of_sight_points_behind()
    {
        const string hud = """{"template": "HUD", "id": "hud"}""";
        string level = WindowRun.Level1With(l => l.Replace(hud, hud + """
            ,
            {"template": "Dog", "name": "DogBehind", "position": [0, 0.02, -7],
              "set": {"BoxCollider": {"Center": [0, 0.5, 4], "Size": [1, 1, 7]}, "RandomMovement": {"enabled": false}}}
            """.ReplaceLineEndings("\n")), hud);
        try
        {
            var (summary, image) = WindowRun.ScreenshotWith(null, "hurt-dog-behind.png", level, 0.6, null);
            Assert.Contains("\"health\":1", summary);
            AssertCue(image, Behind, "dog out of sight");
        }
        finally { File.Delete(level); }
    }

    [DisplayFact]
    public void The_fail_screen_says_the_dog_ended_the_run()
    {
        var (summary, image) = WindowRun.ScreenshotWith(null, "fail-reason-dog.png", "Level1", 18, Steered, "--seed", "0");
        Assert.Contains("\"dead\":true", summary);
        // "Bitten by a dog", white, under YOU DIED (the screen 25 pixels up, above the banner); the shaded street under it has no white of its own.
        int reason = Count(image, (190, 187, 1090, 233), White);
        output.WriteLine($"{reason} white pixels on the reason's line");
        Assert.True(reason > 1500, $"no reason under the title ({reason} white pixels)");
    }
}
