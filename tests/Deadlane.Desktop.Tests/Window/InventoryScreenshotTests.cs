using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// The first level's inventory and status bar in the window: the inventory opened at the checkpoint's chest, its
/// knife and pistol cards unlocked by the supply cases on the way and the grenade and shield still locked; and the
/// status bar at the top left during the run.
/// </summary>
public class InventoryScreenshotTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) SignalGreen = (64, 200, 96);
    private static readonly (int R, int G, int B) PadlockGold = (242, 204, 89);
    private static readonly (int R, int G, int B) PanelDark = (18, 20, 28);
    private static readonly (int R, int G, int B) Gold = (250, 219, 102);
    private static readonly (int R, int G, int B) HeartGreen = (0, 255, 0);

    private static PngImage Shot(double seconds, string script) =>
        WindowRun.Screenshot("Level1", seconds, script, "--seed", "3", "--ads", "after:60").image;

    private double Check(PngImage image, string what, int x0, int y0, int x1, int y1, (int R, int G, int B) colour, int tolerance)
    {
        double share = WindowRun.Share(image, x0, y0, x1, y1, colour, tolerance);
        output.WriteLine($"{what}: {share:P1}");
        return share;
    }

    [DisplayFact]
    public void The_inventory_at_the_chest_shows_the_picked_up_cards_unlocked_and_the_others_locked()
    {
        var image = Shot(29.5, """[{"at": 0.5, "press": "StartButton"}, {"at": 27, "press": "InventoryButton"}]""");
        Assert.True(Check(image, "panel", 300, 395, 1200, 575, PanelDark, 14) > 0.3, "no inventory panel");
        // Cards centred at x 400, 640, 880 and 1120, 190-350 down (the screen centred in the 670 rows above the banner): the signal at the top right, the padlock in the middle.
        foreach (var (card, x) in new[] { ("knife", 400), ("pistol", 640) })
        {
            Assert.True(Check(image, $"{card} signal", x + 25, 188, x + 70, 230, SignalGreen, 30) > 0.2, $"the {card} card shows no green signal");
            Assert.True(Check(image, $"{card} padlock", x - 40, 225, x + 40, 295, PadlockGold, 20) < 0.01, $"the {card} card is still locked");
        }
        foreach (var (card, x) in new[] { ("grenade", 880), ("shield", 1120) })
        {
            Assert.True(Check(image, $"{card} padlock", x - 40, 225, x + 40, 295, PadlockGold, 20) > 0.15, $"the {card} card shows no padlock");
            Assert.True(Check(image, $"{card} signal", x + 25, 188, x + 70, 230, SignalGreen, 30) < 0.01, $"the locked {card} card shows the signal");
        }
    }

    [DisplayFact]
    public void The_status_bar_shows_the_money_and_a_green_heart_rate_during_the_run()
    {
        var image = Shot(4, """[{"at": 0.5, "press": "StartButton"}]""");
        Assert.True(Check(image, "coin and money", 40, 100, 160, 140, Gold, 30) > 0.1, "no money at the top left");
        Assert.True(Check(image, "heart rate", 40, 150, 220, 200, HeartGreen, 40) > 0.02, "no green heart-rate line");
    }
}
