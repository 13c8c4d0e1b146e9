using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// The keys' focus ring in the window: after an arrow key it is drawn (a yellow frame with corner brackets round the
/// focused button) on the menu, the settings page and the inventory; with the pointer as the last device it is not.
/// </summary>
public class FocusScreenshotTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) RingYellow = (255, 222, 40);

    private double Ring(PngImage image, string what)
    {
        double share = WindowRun.Share(image, 0, 0, 1280, 720, RingYellow, 20);
        output.WriteLine($"{what}: {share:P2} of the screen in the ring's yellow");
        return share;
    }

    private PngImage Shot(string keep, string scene, double seconds, string script) =>
        WindowRun.ScreenshotWith(null, keep, scene, seconds, script, "--seed", "3", "--ads", "after:60").image;

    [DisplayFact]
    public void The_ring_shows_on_the_menu_after_an_arrow_and_not_after_the_pointer()
    {
        var keys = Shot("focus-menu.png", "Menu", 1.5, """[{"at": 0.5, "key": "DownArrow"}, {"at": 0.8, "key": "DownArrow"}]""");
        var pointer = Shot("focus-menu-pointer.png", "Menu", 1.5,
            """[{"at": 0.5, "key": "DownArrow"}, {"at": 0.8, "press": "Title"}]""");
        Assert.True(Ring(keys, "after the arrows") > 0.004, "no focus ring on the menu");
        Assert.True(Ring(pointer, "after the pointer") < 0.0005, "the ring stayed after the pointer was used");
    }

    [DisplayFact]
    public void The_ring_shows_on_the_settings_page_opened_by_keys()
    {
        var image = Shot("focus-settings.png", "Menu", 2,
            """[{"at": 0.5, "key": "DownArrow"}, {"at": 0.7, "key": "DownArrow"}, {"at": 0.9, "key": "Enter"}, {"at": 1.2, "key": "DownArrow"}]""");
        Assert.True(Ring(image, "settings") > 0.002, "no focus ring on the settings page");
    }

    [DisplayFact]
    public void The_ring_shows_on_the_inventory_and_a_carried_icon_is_drawn_lifted_beside_it()
    {
        const string open = """{"at": 0.5, "press": "StartButton"}, {"at": 27, "press": "InventoryButton"}""";
        var plain = Shot("focus-inventory-pointer.png", "Level1", 30, $"[{open}]");
        var ring = Shot("focus-inventory.png", "Level1", 30, $"[{open}, " + """{"at": 29, "key": "DownArrow"}, {"at": 29.2, "key": "RightArrow"}]""");
        const string carrying = """{"at": 29, "key": "DownArrow"}, {"at": 29.2, "key": "Enter"}, {"at": 29.4, "key": "DownArrow"}, """
            + """{"at": 29.6, "key": "RightArrow"}, {"at": 29.8, "key": "Enter"}, {"at": 30, "key": "RightArrow"}""";
        var carry = Shot("focus-inventory-carry.png", "Level1", 30.5, $"[{open}, {carrying}]");
        Assert.True(Ring(plain, "opened by the pointer") < 0.0005, "a ring shows though no key was used");
        Assert.True(Ring(ring, "after the arrows") > 0.002, "no focus ring on the inventory");
        // The lifted icon has a yellow frame of its own besides the ring's.
        Assert.True(Ring(carry, "carrying") > Ring(ring, "after the arrows") * 1.1, "the carried icon is not drawn lifted");
    }
}
