using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// The shape cues in the window, with the player's settings file asking for them: the crosshair while an enemy is
/// held and while none is, and a grenade point armed and disarmed, differ in the shape of their marks and not only
/// in colour. The pictures are kept in screenshots/ beside the tests. Needs a display; without one, skipped.
/// </summary>
public class ShapeCueScreenshotTests(ITestOutputHelper output)
{
    private const string ShapeCuesOn = """{"shapeCues": true}""";
    private const string Start = """[{"at": 0.5, "press": "StartButton"}]""";

    /// <summary>Which pixels of the rectangle pass <paramref name="ink"/>, row by row.</summary>
    private static bool[] Mask(PngImage image, (int X0, int Y0, int X1, int Y1) r, Func<(byte R, byte G, byte B, byte A), bool> ink)
    {
        var mask = new bool[(r.X1 - r.X0) * (r.Y1 - r.Y0)];
        for (int y = r.Y0; y < r.Y1; y++)
        for (int x = r.X0; x < r.X1; x++)
            mask[(y - r.Y0) * (r.X1 - r.X0) + (x - r.X0)] = ink(image[x, y]);
        return mask;
    }

    /// <summary>The share of the inked pixels of either mask that the other does not ink: 0 for one shape, 1 for two apart.</summary>
    private double ShapeDifference(string what, bool[] a, bool[] b)
    {
        int either = 0, one = 0, inA = 0, inB = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i]) inA++;
            if (b[i]) inB++;
            if (a[i] || b[i]) either++;
            if (a[i] != b[i]) one++;
        }
        output.WriteLine($"{what}: {inA} and {inB} pixels inked, {one} of {either} in one only");
        Assert.True(inA > 20 && inB > 20, $"{what}: a mark is missing ({inA} and {inB} pixels)");
        return (double)one / either;
    }

    private static bool Saturated((byte R, byte G, byte B, byte A) p) => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 150;
    private static bool Greenish((byte R, byte G, byte B, byte A) p) => p.G > 180 && p.R < 90 && p.B < 90;
    private static bool Reddish((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G < 90 && p.B < 90;
    private static bool White((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 215;

    private static int Count(PngImage image, (int X0, int Y0, int X1, int Y1) r, Func<(byte R, byte G, byte B, byte A), bool> ink) =>
        Mask(image, r, ink).Count(i => i);

    /// <summary>
    /// 3.8 s into Level1 the detector holds the zombie ahead (green: a dot in a ring); 5.6 s in it holds nothing,
    /// the zombie lying thrown on the road (red: an X). The crosshair is 26 pixels across at (640, 295), above the middle of the rows the banner leaves.
    /// </summary>
    [DisplayFact]
    public void The_crosshair_with_shape_cues_is_ringed_while_an_enemy_is_held_and_crossed_out_while_none_is()
    {
        var held = WindowRun.ScreenshotWith(ShapeCuesOn, "crosshair-held.png", "Level1", 3.8, Start).image;
        var none = WindowRun.ScreenshotWith(ShapeCuesOn, "crosshair-none.png", "Level1", 5.6, Start).image;
        var area = (X0: 624, Y0: 279, X1: 657, Y1: 312);
        Assert.True(Count(held, area, Greenish) > 60, "the crosshair is not green while the zombie is held");
        Assert.True(Count(none, area, Reddish) > 40, "the crosshair is not red while nothing is held");
        double apart = ShapeDifference("crosshair", Mask(held, area, Saturated), Mask(none, area, Saturated));
        Assert.True(apart > 0.5, $"the two crosshairs share most of their shape ({apart:P0} apart)");
        // The held ring leaves the centre's ring of pixels inked all round; the X crosses it at four places only.
        Assert.True(Count(held, (627, 282, 653, 284), Greenish) > 8, "no ring's top edge while an enemy is held");
        Assert.True(Count(none, (627, 282, 653, 284), Reddish) < 8, "a ring's top edge while nothing is held");
    }

    /// <summary>
    /// Level1's first grenade point moved to the right of the start, in sight before START; a card in the HUD,
    /// off screen, equips the grenade when the test presses a button, as the inventory's card would.
    /// </summary>
    [DisplayFact]
    public void A_grenade_point_with_shape_cues_shows_a_target_armed_and_a_cross_disarmed()
    {
        const string point = """{"template": "GrenadePoint", "name": "GrenadePoint1", "position": [0, 0, 78]}""";
        const string hud = """{"template": "HUD", "id": "hud"}""";
        string level = WindowRun.Level1With(l => l
            .Replace(point, """{"template": "GrenadePoint", "name": "GrenadePoint1", "position": [2.4, 0, 2]}""")
            .Replace(hud, """
                {"template": "HUD", "id": "hud",
                  "children": [
                    {"name": "EquipGrenade", "layer": "UI",
                      "components": [
                        {"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "SizeDelta": [20, 20]},
                        {"type": "Image", "Color": [0, 0, 0, 0]},
                        {"type": "Button", "OnClick": [
                          {"Target": {"ref": "grenadeCard", "component": "InventoryItem"}, "Operation": "Unlock"},
                          {"Target": {"ref": "grenadeCard", "component": "InventoryItem"}, "Operation": "Move"}]}
                      ]
                    },
                    {"template": "ItemCard", "id": "grenadeCard", "name": "GrenadeTestCard",
                      "set": {"InventoryItem": {"item": {"asset": "GrenadeItem"}, "lvlNo": 2}, "UiRect": {"AnchoredPosition": [-3000, 0]}}}
                  ]
                }
            """.ReplaceLineEndings("\n")), point, hud);
        try
        {
            var disarmed = WindowRun.ScreenshotWith(ShapeCuesOn, "grenade-point-disarmed.png", level, 0.5, null).image;
            var armed = WindowRun.ScreenshotWith(ShapeCuesOn, "grenade-point-armed.png", level, 0.5,
                """[{"at": 0.2, "press": "EquipGrenade"}]""").image;
            // The pad lies on the road right of the character, about 745-895 across and 425-458 down.
            var pad = (X0: 740, Y0: 420, X1: 900, Y1: 462);
            Assert.True(Count(disarmed, pad, Reddish) > 1500, "no red pad while disarmed");
            Assert.True(Count(armed, pad, Greenish) > 1500, "no green pad while armed");
            double apart = ShapeDifference("grenade point's mark", Mask(disarmed, pad, White), Mask(armed, pad, White));
            Assert.True(apart > 0.5, $"the armed and disarmed marks share most of their shape ({apart:P0} apart)");
        }
        finally { File.Delete(level); }
    }
}
