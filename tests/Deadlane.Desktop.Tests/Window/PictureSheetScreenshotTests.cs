using System.Globalization;
using System.Text;
using Deadlane.Desktop;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Storage;
using Deadlane.Game.Art;
using Deadlane.Tests.Shared;
using Deadlane.Hosting;
using Xunit.Abstractions;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// Every picture the game has, by name, in a grid on a level of its own, as the window draws it: each shows up in
/// its cell, no two different pictures draw the same shape, the shapes that are not boxes do not fill their box,
/// and the signals and heart-rate lines have their colours and their line's shape. Needs a display (CI runs it
/// under Xvfb); without one it is reported as skipped. Set DEADLANE_SCREENSHOTS to a folder to keep the picture.
/// Drawing the sheet frame after frame allocates nothing. The window opens in this process for that, one at a
/// time, hence the collection.
/// </summary>
[Collection("Static state")]
public class PictureSheetScreenshotTests(ITestOutputHelper output)
{
    // Seven across keeps every row's pictures and labels inside the 720 rows of the window (170 wide in 182).
    private const int Columns = 7;
    private static readonly (int R, int G, int B) Background = (20, 22, 28);

    private static readonly (int R, int G, int B) Green = (64, 200, 96);
    private static readonly (int R, int G, int B) PulseGreen = (72, 220, 110);
    private static readonly (int R, int G, int B) PulseYellow = (244, 204, 56);
    private static readonly (int R, int G, int B) PulseRed = (236, 64, 52);

    private sealed record Cell(string Name, Picture Picture, int X, int Y, int Width, int Height);

    /// <summary>The button and the tab fill their box whatever its shape; they and the heart-rate traces are drawn wide.</summary>
    private static bool FillsItsBox(string name) => name is "Button" or "TabButton";

    private static bool Wide(string name) => FillsItsBox(name) || name.StartsWith("HeartRate", StringComparison.Ordinal);

    /// <summary>The tints the game's own levels give these pictures; the rest are drawn in a light grey.</summary>
    private static string Tint(string name) => name switch
    {
        "Coin" => "[0.98, 0.78, 0.2, 1]",
        "Heart" => "[0.9, 0.16, 0.2, 1]",
        "Button" => "[0.93, 0.45, 0.1, 1]",
        "TabButton" => "[0.36, 0.42, 0.55, 1]",
        "Bullet" or "Ammo" => "[0.93, 0.74, 0.3, 1]",
        "GreenSignal" or "HeartRateGreen" or "HeartRateYellow" or "HeartRateRed" or "HeartRateFlat" or "HeartRateSteady" or "HeartRateCalm" => "[1, 1, 1, 1]",
        _ => "[0.92, 0.92, 0.9, 1]",
    };

    private static List<Cell> Layout()
    {
        int rows = (Pictures.All.Length + Columns - 1) / Columns;
        int cellW = 1280 / Columns, cellH = 720 / rows;
        var cells = new List<Cell>();
        for (int i = 0; i < Pictures.All.Length; i++)
        {
            var (name, picture) = Pictures.All[i];
            int cx = (i % Columns) * cellW + cellW / 2, top = i / Columns * cellH;
            var (w, h) = Wide(name) ? (170, 64) : (88, 88);
            cells.Add(new Cell(name, picture, cx - w / 2, top + 58 - h / 2, w, h));
        }
        return cells;
    }

    private static string Level(List<Cell> cells)
    {
        var json = new StringBuilder("""{"name": "PictureSheet", "objects": [{"name": "Sheet", "layer": "UI", "components": [{"type": "Canvas"}], "children": [""");
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            string at(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"[{x}, {y}]");
            if (i > 0) json.Append(',');
            json.Append($$"""
                {"name": "{{c.Name}}", "layer": "UI", "components": [
                  {"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "AnchoredPosition": {{at(c.X, c.Y)}}, "SizeDelta": {{at(c.Width, c.Height)}}},
                  {"type": "Image", "Sprite": "{{c.Name}}", "Color": {{Tint(c.Name)}}}]},
                {"name": "{{c.Name}}Label", "layer": "UI", "components": [
                  {"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0.5, 0], "AnchoredPosition": {{at(c.X + c.Width / 2f, c.Y + c.Height / 2f + 52)}}, "SizeDelta": [200, 20]},
                  {"type": "Text", "Value": "{{c.Name}}", "FontSize": 16, "Alignment": "MiddleCenter", "Color": [0.7, 0.72, 0.76, 1]}]}
                """);
        }
        json.Append("]}]}");
        return json.ToString();
    }

    /// <summary>Which pixels of a cell's box the picture covers: those far from the background on some channel.</summary>
    private static bool OneShapeInTwoColours(Picture a, Picture b) =>
        a.Aspect == b.Aspect && a.Margin == b.Margin && a.Shapes.SequenceEqual(b.Shapes) && a.Color != b.Color;

    private static bool[] Ink(PngImage image, Cell c)
    {
        var ink = new bool[c.Width * c.Height];
        for (int y = 0; y < c.Height; y++)
        for (int x = 0; x < c.Width; x++)
        {
            var p = image[c.X + x, c.Y + y];
            ink[y * c.Width + x] = Math.Max(Math.Abs(p.R - Background.R), Math.Max(Math.Abs(p.G - Background.G), Math.Abs(p.B - Background.B))) > 60;
        }
        return ink;
    }

    private static double Share(bool[] ink) => ink.Count(b => b) / (double)ink.Length;

    /// <summary>
    /// A cell's box in three tones, each pixel by how far it is from the background against the box's farthest:
    /// none, part (a see-through face, a darker rim, a white tick on a coloured badge) or full. Tints drop out, so
    /// two pictures compare by their shapes.
    /// </summary>
    private static byte[] Tones(PngImage image, Cell c)
    {
        var far = new int[c.Width * c.Height];
        int farthest = 1;
        for (int y = 0; y < c.Height; y++)
        for (int x = 0; x < c.Width; x++)
        {
            var p = image[c.X + x, c.Y + y];
            int d = Math.Max(Math.Abs(p.R - Background.R), Math.Max(Math.Abs(p.G - Background.G), Math.Abs(p.B - Background.B)));
            far[y * c.Width + x] = d;
            farthest = Math.Max(farthest, d);
        }
        return far.Select(d => (byte)(d < farthest * 0.25 ? 0 : d < farthest * 0.85 ? 1 : 2)).ToArray();
    }

    /// <summary>The share of the box's height between the highest and the lowest covered row.</summary>
    private static double Spread(bool[] ink, Cell c)
    {
        int first = -1, last = -1;
        for (int y = 0; y < c.Height; y++)
        {
            bool any = false;
            for (int x = 0; x < c.Width && !any; x++) any = ink[y * c.Width + x];
            if (!any) continue;
            if (first < 0) first = y;
            last = y;
        }
        return first < 0 ? 0 : (last - first + 1) / (double)c.Height;
    }

    [DisplayFact]
    public void The_picture_sheet_shows_every_picture_name_in_its_own_shape()
    {
        var cells = Layout();
        string level = TempFiles.Write(Level(cells));
        string file = TempFiles.NewPath("deadlane-pictures", ".png");
        PngImage image;
        try
        {
            var (code, _, stderr) = WindowRun.RunProgram("--scene", level, "--seconds", "0.2", "--screenshot", file);
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            image = PngImage.Load(file);
            string? keep = Environment.GetEnvironmentVariable("DEADLANE_SCREENSHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(file, Path.Combine(keep, "picture-sheet.png"), overwrite: true);
            }
        }
        finally
        {
            File.Delete(level);
            File.Delete(file);
        }
        Assert.Equal((1280, 720), (image.Width, image.Height));

        var inks = cells.ToDictionary(c => c.Name, c => Ink(image, c));
        foreach (var c in cells)
        {
            double share = Share(inks[c.Name]);
            output.WriteLine($"{c.Name,-16} {c.Picture,-16} covers {share:P1} of its box, {Spread(inks[c.Name], c):P0} of its height");
            Assert.True(share > 0.015, $"{c.Name} barely shows: {share:P1} of its box");
            if (!FillsItsBox(c.Name)) Assert.True(share < 0.85, $"{c.Name} fills {share:P1} of its box like a plain rectangle");
        }

        // Two different pictures of the same box never draw the same shape. A tab is a button with square bottom
        // corners, so those two differ only there: checked on their own below.
        var tones = cells.ToDictionary(c => c.Name, c => Tones(image, c));
        foreach (var a in cells)
        foreach (var b in cells)
        {
            if (string.CompareOrdinal(a.Name, b.Name) >= 0 || ReferenceEquals(a.Picture, b.Picture) || Wide(a.Name) != Wide(b.Name)) continue;
            // The colour-blind palette's signal is the green one's shape in blue, on purpose.
            if (OneShapeInTwoColours(a.Picture, b.Picture)) continue;
            if (FillsItsBox(a.Name) && FillsItsBox(b.Name)) continue;
            byte[] ta = tones[a.Name], tb = tones[b.Name];
            double differ = ta.Zip(tb).Count(p => p.First != p.Second) / (double)ta.Length;
            Assert.True(differ > 0.03, $"{a.Name} and {b.Name} draw nearly the same shape ({differ:P1} of their pixels differ)");
        }

        Cell Of(string name) => cells.First(c => c.Name == name);
        double Colour(string name, (int, int, int) colour) => WindowRun.Share(image, Of(name).X, Of(name).Y, Of(name).X + Of(name).Width, Of(name).Y + Of(name).Height, colour, 40);
        Assert.True(Colour("GreenSignal", Green) > 0.3, "the green signal is not green");
        Assert.True(Colour("HeartRateGreen", PulseGreen) > 0.02, "the calm heart rate is not green");
        Assert.True(Colour("HeartRateYellow", PulseYellow) > 0.02, "the worried heart rate is not yellow");
        Assert.True(Colour("HeartRateRed", PulseRed) > 0.02, "the racing heart rate is not red");
        Assert.True(Colour("HeartRateFlat", PulseRed) > 0.02, "the flat line is not red");
        Assert.True(Colour("HeartRateSteady", PulseGreen) > 0.01, "the heart rate of 4 points is not green");
        Assert.True(Colour("HeartRateCalm", PulseGreen) > 0.01, "the heart rate of 5 points is not green");
        foreach (var pulse in new[] { "HeartRateGreen", "HeartRateYellow", "HeartRateRed", "HeartRateSteady" })
            Assert.True(Spread(inks[pulse], Of(pulse)) > 0.45, $"{pulse} has no tall beats");
        Assert.True(Spread(inks["HeartRateFlat"], Of("HeartRateFlat")) < 0.2, "the flat line is not flat");
        bool InkAt(string name, int x, int y) => inks[name][y * Of(name).Width + x];
        int right = Of("Button").Width - 2, bottom = Of("Button").Height - 2;
        Assert.True(InkAt("TabButton", 1, bottom) && InkAt("TabButton", right, bottom), "the tab's bottom corners are not square");
        Assert.False(InkAt("TabButton", 1, 1) || InkAt("TabButton", right, 1), "the tab's top corners are not round");
        Assert.False(InkAt("Button", 1, 1) || InkAt("Button", 1, bottom), "the button's corners are not round");
        Assert.True(Share(inks["SlotPistol"]) > Share(inks["SlotEmpty"]) + 0.03, "the pistol slot shows no pistol");
        Assert.True(Share(inks["SlotKnife"]) > Share(inks["SlotEmpty"]) + 0.03, "the knife slot shows no knife");
    }

    [DisplayFact]
    public void Drawing_every_picture_frame_after_frame_allocates_nothing()
    {
        string level = TempFiles.Write(Level(Layout()));
        try
        {
            using var host = GameHost.Create(new HostSettings { AssetsFolder = RepositoryAssets.Folder, Store = new InMemoryKeyValueStore() });
            var runtime = host.Runtime;
            Assert.True(runtime.Scenes.LoadNow(host.Content.Levels.Load(level)), runtime.Scenes.LastError);
            using var window = new DesktopWindow(new WindowSettings { FixedPictureSize = true, Paced = false, PauseWhenUnfocused = false });
            window.Attach(runtime);
            for (int i = 0; i < 30; i++) window.Step(runtime, 1f / 60f);

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) window.Step(runtime, 1f / 60f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            output.WriteLine($"{allocated} bytes in 60 frames of {Pictures.All.Length} pictures");
            Assert.Equal(0, allocated);
        }
        finally
        {
            File.Delete(level);
        }
    }
}
