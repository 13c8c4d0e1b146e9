using System.Numerics;
using Deadlane.Engine.UI;
using Image = Deadlane.Engine.UI.Image;

namespace Deadlane.Game.Tests.Layout;

/// <summary>
/// Every text of every screen stands out from what it is drawn on: the colour under its middle, blended from the
/// graphics drawn before it (their colours as the painter draws them), keeps a contrast ratio of at least 4.5:1 with
/// the text's colour (relative luminance of sRGB colours). Where a graphic under it lets the 3D world show through,
/// the world counts as black and as white, and both must keep the ratio. A text that a later graphic of alpha
/// <see cref="Hiding"/> or more covers (a screen's shade over the screens under it) is not read and not checked.
/// </summary>
[Collection("Static state")]
public sealed class ContrastTests
{
    private const double Least = 4.5;
    private const float Hiding = 0.85f;

    public static TheoryData<string> Scenes() => SceneScreens.Shipped();

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21.0)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1.0)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 1f, 1f, 3.98)]
    [InlineData(0f, 0f, 1f, 1f, 1f, 1f, 8.59)]
    public void The_ratio_is_that_of_the_relative_luminances(float r1, float g1, float b1, float r2, float g2, float b2, double ratio)
    {
        Assert.Equal(ratio, Ratio(new Vector3(r1, g1, b1), new Vector3(r2, g2, b2)), 2);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_text_of_the_scene_keeps_a_contrast_of_at_least_4_5_to_1_with_its_background(string scene)
    {
        using var host = SceneScreens.Open(scene);
        host.Ads.AdvertsOff = true;
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var items = new List<UiDrawItem>();
        foreach (var (name, states) in SceneScreens.Views(host))
        {
            foreach (var (canvas, on) in states) canvas.Enabled = on;
            host.Ui.CollectDrawList(items);
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].Graphic is not Text { Value.Length: > 0 } text || text.Color.W <= 0f) continue;
                var centre = items[i].Rect.Center;
                if (Hidden(items, i, centre)) continue;
                var fore = Colour(text);
                double worst = double.MaxValue;
                foreach (var world in new[] { Vector3.Zero, Vector3.One })
                {
                    var back = Background(items, i, centre, world);
                    // The text itself is blended over that background by its own alpha.
                    var shown = Vector3.Lerp(back, fore, text.Color.W);
                    worst = Math.Min(worst, Ratio(shown, back));
                }
                if (worst < Least)
                    faults.Add($"{scene} {name}: {ScreenRules.PathOf(text.SceneObject)} '{text.Value}' has a contrast of {worst:0.00}:1");
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} texts below {Least}:1:\n" + string.Join("\n", faults));
    }

    /// <summary>The colour under <paramref name="at"/> before item <paramref name="index"/> is drawn: the images under it, blended in draw order over the world.</summary>
    private static Vector3 Background(List<UiDrawItem> items, int index, Vector2 at, Vector3 world)
    {
        var colour = world;
        for (int i = 0; i < index; i++)
        {
            if (items[i].Graphic is not Image image || !items[i].Rect.Contains(at)) continue;
            var tint = image.Color * (image.Material?.Color ?? Vector4.One);
            if (image is { Sprite: { } sprite } && image.Material?.MainTexture is null) tint *= sprite.Picture.Color;
            if (image.Type == ImageType.Filled && image.FillAmount <= 0f) continue;
            colour = Vector3.Lerp(colour, new Vector3(tint.X, tint.Y, tint.Z), Math.Clamp(tint.W, 0f, 1f));
        }
        return colour;
    }

    private static bool Hidden(List<UiDrawItem> items, int index, Vector2 at)
    {
        for (int i = index + 1; i < items.Count; i++)
            if (items[i].Graphic is Image image && image.Color.W * (image.Material?.Color.W ?? 1f) >= Hiding && items[i].Rect.Contains(at)) return true;
        return false;
    }

    private static Vector3 Colour(Graphic g)
    {
        var c = g.Color * (g.Material?.Color ?? Vector4.One);
        return new Vector3(c.X, c.Y, c.Z);
    }

    private static double Ratio(Vector3 a, Vector3 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Vector3 c) => 0.2126 * Linear(c.X) + 0.7152 * Linear(c.Y) + 0.0722 * Linear(c.Z);

    private static double Linear(float channel)
    {
        double c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
