using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// Blasts in the window, over copies of Level1 that get there in a second or two: a grenade lying among three
/// zombies ahead of the standing character goes off, and the character set off a few metres before a mine runs onto
/// it. Each picture is held against the same copy without the blast: the fire's yellow and orange must fill the
/// blast's place many times over what is there without it. Needs a display (CI runs it under Xvfb); without one it is reported as skipped.
/// </summary>
public class BlastScreenshotTests(ITestOutputHelper output)
{
    private const string Start = """{"template": "Character", "position": [0, 0.02, 0]}""";
    private const string FirstMine = """{"template": "Mine", "name": "Mine1", "position": [2, 0.02, 24]},""";

    private static string LevelWith(Func<string, string> change) => WindowRun.Level1With(change, Start, FirstMine);

    private static (string summary, PngImage image) Shot(string level, double seconds, string script)
    {
        try { return WindowRun.Screenshot(level, seconds, script, "--ads", "never"); }
        finally { File.Delete(level); }
    }

    /// <summary>
    /// The share of the rectangle in the colours of fire, yellow to orange, also seen through the fail screen's shade:
    /// green at least 0.6 of red, blue at most 0.6 of it (which leaves out skin, brick and the grey street).
    /// </summary>
    private static double Fire(PngImage image, int x0, int y0, int x1, int y1)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y += 2)
        for (int x = x0; x < x1; x += 2)
        {
            var p = image[x, y];
            all++;
            if (p.R > 45 && p.R - p.B > 20 && p.G * 10 >= p.R * 6 && p.B * 10 <= p.R * 6 && p.G > p.B) hits++;
        }
        return (double)hits / all;
    }

    // The character stands a step past the grenade point, 7 m short of Zombie4; two more zombies beside it and a
    // grenade on the road between them, which arms itself a second in and goes off at the road.
    private const string Crowd =
        "{\"template\": \"Character\", \"position\": [0, 0.02, 79]},\n" +
        "    {\"template\": \"Zombie\", \"name\": \"Flank1\", \"position\": [-1.4, 0.02, 85], \"rotation\": [0, 170, 0]},\n" +
        "    {\"template\": \"Zombie\", \"name\": \"Flank2\", \"position\": [1.2, 0.02, 87], \"rotation\": [0, 190, 0]}";
    private const string LiveGrenade = ",\n    {\"template\": \"Grenade\", \"position\": [0, 0.3, 84.5]}";

    [DisplayFact]
    public void A_grenade_going_off_among_zombies_fills_the_lane_ahead_with_fire_and_throws_them()
    {
        var (calm, before) = Shot(LevelWith(l => l.Replace(Start, Crowd)), 1.05, "[]");
        var (blown, after) = Shot(LevelWith(l => l.Replace(Start, Crowd + LiveGrenade)), 1.05, "[]");
        double fireBefore = Fire(before, 580, 280, 860, 380), fireAfter = Fire(after, 580, 280, 860, 380);
        output.WriteLine($"fire ahead: {fireBefore:P1} without the grenade, {fireAfter:P1} with it");
        // (Without it the crate beyond and the character's hair have a little of the same colour.)
        Assert.True(fireAfter > 0.15 && fireAfter > 3 * fireBefore, $"only {fireAfter:P1} of the lane ahead is fire, {fireBefore:P1} without the grenade");
        // The three zombies beside the grenade died in it; without it all of Level1's enemies live.
        output.WriteLine(blown);
        Assert.Contains("\"enemiesAlive\":11", calm);
        Assert.Contains("\"enemiesAlive\":8", blown);
    }

    [DisplayFact]
    public void A_mine_going_off_under_the_character_shows_its_fire_from_the_death_camera()
    {
        const string start = """{"template": "Character", "position": [2, 0.02, 21]}""";
        string script = """[{"at": 0.5, "press": "StartButton"}]""";
        var (walked, before) = Shot(LevelWith(l => l.Replace(Start, start).Replace(FirstMine, "")), 0.95, script);
        var (mined, after) = Shot(LevelWith(l => l.Replace(Start, start)), 0.95, script);
        double fireBefore = Fire(before, 560, 60, 820, 330), fireAfter = Fire(after, 560, 60, 820, 330);
        output.WriteLine($"fire: {fireBefore:P1} without the mine, {fireAfter:P1} with it");
        output.WriteLine(mined);
        Assert.True(fireAfter > 0.07 && fireAfter > 2 * fireBefore, $"only {fireAfter:P1} of the blast's place is fire, {fireBefore:P1} without the mine");
        Assert.Contains("\"dead\":true", mined);
        Assert.Contains("\"ragdoll\":true", mined);
        Assert.Contains("\"dead\":false", walked);
    }
}
