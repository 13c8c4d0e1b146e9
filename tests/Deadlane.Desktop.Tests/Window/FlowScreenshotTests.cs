using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// The first level's status screens in the window, each over a copy of the level that gets there in seconds: the
/// fail screen (a character with one point of health standing in a zombie's reach) and the level-complete
/// screen (a character placed just before the exit), both with the banner advert along the bottom; and the pause
/// menu with its SETTINGS, and the settings screen it opens over it, whose plate hides the screen below.
/// </summary>
public class FlowScreenshotTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) Banner = (236, 236, 232);
    private static readonly (int R, int G, int B) FailRed = (255, 179, 166);
    private static readonly (int R, int G, int B) RestartRed = (217, 51, 38);
    private static readonly (int R, int G, int B) CompleteGreen = (153, 242, 128);
    private static readonly (int R, int G, int B) NextGreen = (51, 140, 77);

    private const string Start = """{"template": "Character", "position": [0, 0.02, 0]}""";

    private static string LevelWith(string character) => WindowRun.Level1With(l => l.Replace(Start, character), Start);

    private static PngImage Shot(string level, double seconds, string script)
    {
        try { return WindowRun.Screenshot(level, seconds, script, "--ads", "after:60").image; }
        finally { File.Delete(level); }
    }

    private double Check(PngImage image, string what, int x0, int y0, int x1, int y1, (int R, int G, int B) colour, int tolerance)
    {
        double share = WindowRun.Share(image, x0, y0, x1, y1, colour, tolerance);
        output.WriteLine($"{what}: {share:P1}");
        return share;
    }

    [DisplayFact]
    public void The_fail_screen_shows_its_title_and_restart_over_the_level_with_the_banner()
    {
        string level = LevelWith(Start.Replace("}", ", \"set\": {\"PlayerHealth\": {\"maxHealth\": 1}}},\n    {\"template\": \"Zombie\", \"name\": \"Biter\", \"position\": [0, 0.02, 1.3], \"rotation\": [0, 180, 0]}"));
        var image = Shot(level, 3, "[]");
        // The banner shows, so the screen sits centred in the 670 rows above it, 25 pixels higher than on the whole picture.
        Assert.True(Check(image, "title red", 400, 85, 880, 185, FailRed, 30) > 0.08, "no fail title");
        Assert.True(Check(image, "restart button", 470, 360, 810, 430, RestartRed, 30) > 0.5, "no restart button");
        Assert.True(Check(image, "banner", 0, 675, 1280, 720, Banner, 12) > 0.6, "no banner along the bottom");
    }

    [DisplayFact]
    public void The_level_complete_screen_shows_its_title_and_next_over_the_exit_camera_with_the_banner()
    {
        string level = LevelWith(Start.Replace("[0, 0.02, 0]", "[0, 0.02, 165]"));
        var image = Shot(level, 6.5, """[{"at": 0.5, "press": "StartButton"}]""");
        Assert.True(Check(image, "title green", 280, 85, 1000, 185, CompleteGreen, 30) > 0.08, "no level-complete title");
        Assert.True(Check(image, "next button", 470, 300, 810, 370, NextGreen, 30) > 0.5, "no next button");
        Assert.True(Check(image, "banner", 0, 675, 1280, 720, Banner, 12) > 0.6, "no banner along the bottom");
    }

    [DisplayFact]
    public void The_pause_menu_offers_settings_and_the_settings_screen_opens_over_it()
    {
        var grey = (77, 82, 102);
        var resumeGreen = (41, 117, 61);
        // Above the banner: centred in its 670 rows, 25 pixels higher than on the whole picture.
        var paused = WindowRun.Screenshot("Level1", 0.6, """[{"at": 0.3, "key": "Escape"}]""").image;
        Assert.True(Check(paused, "resume", 470, 160, 810, 230, resumeGreen, 30) > 0.5, "no resume button");
        Assert.True(Check(paused, "settings", 470, 250, 810, 320, grey, 20) > 0.5, "no settings button under resume");

        var (summary, settings) = WindowRun.Screenshot("Level1", 0.8, """[{"at": 0.3, "key": "Escape"}, {"at": 0.5, "press": "PauseSettingsButton"}]""");
        Assert.Contains("\"PauseCanvas\",\"SettingsCanvas\"]", summary);
        Assert.True(Check(settings, "back", 840, 590, 1120, 640, grey, 20) > 0.5, "the settings screen's BACK is not there");
        // The settings screen covers the pause menu under it.
        Assert.True(Check(settings, "resume under the screen", 470, 160, 810, 230, resumeGreen, 30) < 0.05, "the pause menu shows through the settings screen");
    }

    [DisplayFact]
    public void The_settings_plate_hides_what_lies_under_it_over_the_pause_menu_as_over_the_menu()
    {
        // The same screen over two different screens: where its plate is, the two pictures are one picture, so
        // nothing of the pause menu's buttons and labels shows through it. Exactly one: a plate that lets 4% through
        // changes these pixels by no more than two steps a channel, and that is still plain to see.
        // No banner in either (the menu shows none), so the screen sits in the same place over both.
        var overPause = WindowRun.Screenshot("Level1", 0.8, """[{"at": 0.3, "key": "Escape"}, {"at": 0.5, "press": "PauseSettingsButton"}]""", "--ads", "never").image;
        var overMenu = WindowRun.Screenshot("Menu", 0.8, """[{"at": 0.3, "press": "SettingsButton"}]""").image;
        int differing = 0, total = 0;
        // The plate's inside, clear of its rounded corners.
        for (int y = 90; y < 630; y++)
            for (int x = 170; x < 1110; x++)
            {
                total++;
                var (a, b) = (overPause[x, y], overMenu[x, y]);
                if (a.R != b.R || a.G != b.G || a.B != b.B) differing++;
            }
        output.WriteLine($"differing: {differing} of {total}");
        Assert.True(differing == 0, $"{differing} pixels of the settings plate differ between the pause menu and the menu under it");
    }
}
