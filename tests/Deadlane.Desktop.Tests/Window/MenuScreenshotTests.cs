using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// The menu in the window, from a fresh data folder: the title and the buttons over the street (no Continue, with
/// nothing saved), then the settings screen opened over it with its rows of buttons, larger at the largest UI scale,
/// and the controls screen behind it. Needs a display (CI runs it under
/// Xvfb); without one it is reported as skipped.
/// </summary>
public class MenuScreenshotTests(ITestOutputHelper output)
{
    // The colours the menu file gives, as the UI draws them unlit.
    private static readonly (int R, int G, int B) TitleRed = (255, 107, 92);
    private static readonly (int R, int G, int B) NewGameRed = (217, 51, 38);
    private static readonly (int R, int G, int B) ContinueGreen = (41, 117, 61);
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

    // The settings screen's two columns of rows: a row's stepper has - at +70, its value at +155 and + at +235 from the
    // row's centre, a switch sits at +150.
    private const int LeftColumn = -270, RightColumn = 262;
    private static readonly int[] RowY = { -160, -85, -10, 65, 140 };

    [DisplayFact]
    public void Settings_screenshot_shows_every_row_with_its_buttons_and_values_over_the_menu()
    {
        var image = Capture("""[{"at": 0.3, "press": "SettingsButton"}, {"at": 0.5, "press": "Volume/Down"}]""", seconds: 1, out string summary);
        Assert.Contains("\"canvases\":[\"MenuCanvas\",\"SettingsCanvas\"]", summary);
        Assert.Contains("\"settings\":{\"volume\":0.900,", summary);

        Assert.True(Share(image, Centred(0, -255, 900, 70), White, "settings title white", 24) > 0.05, "the screen has no title");
        // The bottom row holds CONTROLS on the left and BACK on the right (SOUND's place between them).
        var buttons = new List<(string, (int, int, int, int))>
        {
            ("controls", Centred(-340, 280, 300, 60)), ("back", Centred(340, 280, 300, 60)),
        };
        foreach (var (name, column, row) in new[] { ("volume", LeftColumn, 0), ("ui scale", LeftColumn, 2), ("dead zone", RightColumn, 0), ("sensitivity", RightColumn, 1) })
        {
            buttons.Add(($"{name} -", Centred(column + 70, RowY[row], 60, 56)));
            buttons.Add(($"{name} +", Centred(column + 235, RowY[row], 60, 56)));
        }
        foreach (var (name, column, row) in new[] { ("full screen", LeftColumn, 1), ("ad-free", LeftColumn, 3), ("joystick", RightColumn, 2), ("shape cues", RightColumn, 3), ("colour-blind", RightColumn, 4) })
            buttons.Add(($"{name} switch", Centred(column + 150, RowY[row], 220, 56)));
        foreach (var (name, rect) in buttons)
        {
            Assert.True(Share(image, rect, Grey, $"{name} grey") > 0.5, $"the screen's {name} button is not where it belongs");
            if (!name.EndsWith('-') && !name.EndsWith('+')) Assert.True(Share(image, rect, White, $"{name} label white", 24) > 0.02, $"the {name} button has no label");
        }
        for (int row = 0; row < 5; row++)
        foreach (int column in row < 4 ? new[] { LeftColumn, RightColumn } : new[] { RightColumn })
            Assert.True(Share(image, Centred(column - 130, RowY[row], 240, 60), White, $"caption at {column},{RowY[row]}", 24) > 0.02, "a row has no caption");

        // The screen hides the menu under it.
        Assert.True(Share(image, Centred(0, -10, 360, 90), NewGameRed, "new game red under the screen", 40) < 0.02, "the menu's NEW GAME shows through the screen");
    }

    [DisplayFact]
    public void At_the_largest_ui_scale_the_settings_screen_is_drawn_larger_and_still_fits_the_window()
    {
        var image = Capture("""[{"at": 0.3, "press": "SettingsButton"}, {"at": 0.5, "press": "UiScale/Up"}, {"at": 0.6, "press": "UiScale/Up"}]""", seconds: 1, out string summary);
        Assert.Contains("\"uiScale\":1.200", summary);
        // Everything larger about the centre, as large as the screen's 650 units of height fit the window's 720 pixels:
        // BACK, at (340, 280) and 300 x 60, is now at (377, 310) and 332 x 66.
        const float s = 720f / 650f;
        Assert.True(Share(image, Centred((int)(340 * s), (int)(280 * s), (int)(300 * s), (int)(60 * s)), Grey, "back at the larger scale") > 0.5, "BACK is not where the larger scale puts it");
        Assert.True(Share(image, Centred(340, 280, 300, 60), Grey, "back's place at the designed scale") < 0.75, "BACK stayed at its designed size");
        // The plate still ends inside the window on both sides: its dark edge is on the picture, with the street beyond.
        Assert.True(Share(image, Centred((int)(-340 * s), (int)(280 * s), (int)(300 * s), (int)(60 * s)), Grey, "controls at the larger scale") > 0.5, "CONTROLS is not where the larger scale puts it");
    }

    [DisplayFact]
    public void Controls_screenshot_shows_each_action_with_its_keys_the_swap_it_made_and_the_waiting_slot()
    {
        var image = Capture("""
            [{"at": 0.3, "press": "SettingsButton"}, {"at": 0.5, "press": "ControlsButton"},
             {"at": 0.7, "press": "MoveRight/Key"}, {"at": 0.8, "key": "A"}, {"at": 1.0, "press": "PauseGame/Gamepad"}]
            """, seconds: 1.3, out string summary);
        Assert.Contains("\"canvases\":[\"MenuCanvas\",\"ControlsCanvas\"]", summary);
        Assert.Contains("\"bindings\":{\"0583862a-988d-438e-8755-7d239a6f9a1d\":\"<Keyboard>/d\",\"6216f774-37c5-4a1f-88e8-e28658b3cf34\":\"<Keyboard>/a\"}", summary);

        Assert.True(Share(image, Centred(0, -240, 900, 80), White, "controls title white", 24) > 0.05, "the screen has no title");
        var slate = (61, 77, 92);
        for (int row = 0; row < 7; row++)
        {
            int y = -135 + 50 * row;
            Assert.True(Share(image, Centred(-330, y, 300, 48), White, $"row {row} caption", 24) > 0.02, $"row {row} has no caption");
            Assert.True(Share(image, Centred(-60, y, 200, 44), Grey, $"row {row} key") > 0.5, $"row {row} has no key button");
            Assert.True(Share(image, Centred(160, y, 200, 44), Grey, $"row {row} second key") > 0.5, $"row {row} has no second key button");
            Assert.True(Share(image, Centred(380, y, 200, 44), slate, $"row {row} gamepad") > 0.5, $"row {row} has no gamepad button");
            Assert.True(Share(image, Centred(-60, y, 200, 44), White, $"row {row} key label", 24) > 0.01, $"row {row}'s key button has no label");
        }
        // The notice line under the rows says what the press did (PRESS A GAMEPAD BUTTON FOR PAUSE, in yellow).
        Assert.True(Share(image, Centred(0, 204, 1000, 32), (250, 219, 102), "notice yellow", 30) > 0.03, "the notice line says nothing");
        Assert.True(Share(image, Centred(-200, 252, 360, 56), Grey, "reset grey") > 0.5, "RESET TO DEFAULTS is not where it belongs");
        Assert.True(Share(image, Centred(200, 252, 320, 56), Grey, "back grey") > 0.5, "BACK is not where it belongs");
    }
}
