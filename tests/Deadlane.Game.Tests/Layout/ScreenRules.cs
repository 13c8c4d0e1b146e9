using System.Numerics;
using Deadlane.Engine.Ads;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Tests.Layout;

/// <summary>
/// The rules every screen keeps, checked on what the UI would draw and hit now: every drawn graphic lies inside the
/// window; no button and no text lies under the banner's strip while it shows; no button lies under a button of
/// another canvas drawn over it, unless a hit-catching graphic of a canvas above it covers it whole (a screen's shade
/// or plate, which hides it and takes its taps); and every text fits its box at the size the desktop draws it, and
/// is drawn at <see cref="SmallestText"/> pixels or more.
/// </summary>
internal static class ScreenRules
{
    /// <summary>The smallest pixel size a text may be drawn at and still be read (the font's glyphs are 10 high).</summary>
    public const int SmallestText = 12;

    /// <summary>Half a pixel of rounding on every edge.</summary>
    private const float Slack = 0.5f;

    public static void Check(UiSystem ui, AdService ads, string view, List<string> faults)
    {
        var screen = ui.ScreenSize;
        var items = new List<UiDrawItem>();
        ui.CollectDrawList(items);
        PixelRect? banner = ads.BannerShown ? ads.BannerRect(screen) : null;
        var roots = RootOrder(ui);

        foreach (var item in items)
        {
            var g = item.Graphic;
            if (Alpha(g) <= 0f) continue;
            var r = item.Rect;
            if (r.X < -Slack || r.Y < -Slack || r.X + r.Width > screen.X + Slack || r.Y + r.Height > screen.Y + Slack)
                faults.Add($"{view}: {PathOf(g.SceneObject)} at {r} runs out of the {screen.X:0} x {screen.Y:0} window");
            if (g is not Text text || text.Value.Length == 0) continue;
            if (banner is { } b && Overlaps(r, b))
                faults.Add($"{view}: text {PathOf(g.SceneObject)} '{text.Value}' at {r} lies under the banner {b}");
            int size = TextMetrics.DrawnSize(text.FontSize, ui.ScaleFactorOf(item.Canvas));
            if (size < SmallestText)
                faults.Add($"{view}: text {PathOf(g.SceneObject)} '{text.Value}' is drawn at {size} px, below {SmallestText}");
            var drawn = TextMetrics.Measure(text.Value, size);
            if (drawn.X > r.Width + 1f || drawn.Y > r.Height + 1f)
                faults.Add($"{view}: text {PathOf(g.SceneObject)} '{text.Value}' needs {drawn.X:0} x {drawn.Y:0} px at size {size}, its box is {r.Width:0.#} x {r.Height:0.#}");
        }

        var buttons = VisibleButtons(ui, roots);
        foreach (var (button, rect, order) in buttons)
        {
            if (banner is { } b && Overlaps(rect, b))
                faults.Add($"{view}: button {PathOf(button.SceneObject)} at {rect} lies under the banner {b}");
            foreach (var (other, otherRect, otherOrder) in buttons)
            {
                if (otherOrder <= order || !Overlaps(rect, otherRect) || CoveredFrom(items, roots, rect, order)) continue;
                faults.Add($"{view}: button {PathOf(button.SceneObject)} at {rect} lies under button {PathOf(other.SceneObject)} at {otherRect}");
            }
        }
    }

    /// <summary>The draw order of each active root canvas (bottom first).</summary>
    private static Dictionary<Canvas, int> RootOrder(UiSystem ui)
    {
        var order = new Dictionary<Canvas, int>();
        foreach (var c in ui.Canvases)
            if (c.IsActive && c.IsRootCanvas) order[c] = order.Count;
        return order;
    }

    /// <summary>Every button the pointer could reach: active, under active canvases only, with its root's draw order.</summary>
    private static List<(Button Button, PixelRect Rect, int Order)> VisibleButtons(UiSystem ui, Dictionary<Canvas, int> roots)
    {
        var found = new List<(Button, PixelRect, int)>();
        foreach (var (root, order) in roots)
            Walk(root.SceneObject);

        void Walk(SceneObject obj)
        {
            if (!obj.ActiveInHierarchy) return;
            if (obj.GetComponent<Canvas>() is { } nested && !nested.IsRootCanvas && !nested.IsActive) return;
            if (obj.GetComponent<Button>() is { IsActive: true } button)
                found.Add((button, ui.ScreenRect(obj), roots[RootOf(obj)]));
            for (int i = 0; i < obj.Transform.ChildCount; i++) Walk(obj.Transform.GetChild(i).SceneObject);
        }
        return found;
    }

    private static Canvas RootOf(SceneObject obj)
    {
        Canvas? root = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) root = c;
        return root!;
    }

    /// <summary>Whether a hit-catching graphic of a root canvas drawn above <paramref name="order"/> covers the rectangle whole.</summary>
    private static bool CoveredFrom(List<UiDrawItem> items, Dictionary<Canvas, int> roots, PixelRect rect, int order)
    {
        foreach (var item in items)
        {
            if (!item.Graphic.RaycastTarget || Alpha(item.Graphic) <= 0f || roots[item.Canvas] <= order) continue;
            var c = item.Rect;
            if (c.X <= rect.X + Slack && c.Y <= rect.Y + Slack && c.X + c.Width >= rect.X + rect.Width - Slack && c.Y + c.Height >= rect.Y + rect.Height - Slack)
                return true;
        }
        return false;
    }

    private static float Alpha(Graphic g) => g.Color.W * (g.Material?.Color.W ?? 1f);

    private static bool Overlaps(PixelRect a, PixelRect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > Slack;

    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
