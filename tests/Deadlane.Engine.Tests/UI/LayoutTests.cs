using System.Numerics;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.UI;

[Collection("Static state")]
public class LayoutTests
{
    [Theory]
    // screen,      match, anchorMin,  anchorMax,  pivot,      position,  size,        expected x, y, w, h
    // A corner badge anchored to the top-right keeps its margin; the canvas scales with the height.
    [InlineData(1280, 720, 1f, 1f, 0f, 1f, 0f, 1f, 0f, -20f, 20f, 100f, 50f, 1160f, 20f, 100f, 50f)]
    [InlineData(2560, 1440, 1f, 1f, 0f, 1f, 0f, 1f, 0f, -20f, 20f, 100f, 50f, 2320f, 40f, 200f, 100f)]
    [InlineData(1920, 720, 1f, 1f, 0f, 1f, 0f, 1f, 0f, -20f, 20f, 100f, 50f, 1800f, 20f, 100f, 50f)]
    // A panel stretched over the screen with a 20-unit border.
    [InlineData(1280, 720, 1f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1240f, 680f)]
    [InlineData(1920, 1080, 1f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 30f, 30f, 1860f, 1020f)]
    // A bar at the bottom centre, its pivot on its bottom edge, 10 units up.
    [InlineData(1600, 720, 1f, 0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -10f, 200f, 80f, 700f, 630f, 200f, 80f)]
    // A tall screen: matching the width keeps units at pixels, matching the height halves the canvas.
    [InlineData(1280, 1440, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 590f, 670f, 100f, 100f)]
    [InlineData(1280, 1440, 1f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 540f, 620f, 200f, 200f)]
    public void Anchors_and_pivot_place_the_rectangle_on_screens_of_any_size(
        float screenW, float screenH, float match,
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        var w = new UiWorld(screenW, screenH);
        var canvas = w.Canvas("C");
        canvas.GetComponent<Canvas>()!.MatchWidthOrHeight = match;
        var obj = w.Box("box", canvas, 0, 0, 0, 0);
        var rect = obj.GetComponent<UiRect>()!;
        rect.AnchorMin = new Vector2(aMinX, aMinY);
        rect.AnchorMax = new Vector2(aMaxX, aMaxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(posX, posY);
        rect.SizeDelta = new Vector2(sizeX, sizeY);
        w.Start();

        Assert.Equal(new PixelRect(x, y, width, height), w.Ui.ScreenRect(rect));
    }

    [Theory]
    // ui scale, anchor and pivot (x = y), offset, size,  expected x, y, w, h
    // A centred button grows about the centre.
    [InlineData(1.2f, 0.5f, 0f, 100f, 640f - 60f, 360f - 60f, 120f, 120f)]
    [InlineData(0.8f, 0.5f, 0f, 100f, 640f - 40f, 360f - 40f, 80f, 80f)]
    // A badge in the top-left corner keeps to its corner; its margin grows with it.
    [InlineData(1.2f, 0f, 20f, 100f, 24f, 24f, 120f, 120f)]
    // One in the bottom-right corner too (its pivot there, offset back in).
    [InlineData(1.2f, 1f, -20f, 100f, 1280f - 24f - 120f, 720f - 24f - 120f, 120f, 120f)]
    public void The_players_ui_scale_grows_every_rectangle_and_keeps_it_to_its_anchor(
        float scale, float anchor, float offset, float size, float x, float y, float width, float height)
    {
        var w = new UiWorld();
        var canvas = w.Canvas("C");
        var rect = w.Box("box", canvas, 0, 0, 0, 0).GetComponent<UiRect>()!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(anchor);
        rect.AnchoredPosition = new Vector2(offset);
        rect.SizeDelta = new Vector2(size);
        w.Start();
        w.Ui.Scale = scale;

        var r = w.Ui.ScreenRect(rect);
        Assert.Equal((x, y, width, height), (r.X, r.Y, r.Width, r.Height), new ApproximateRect());
        // Hit testing uses the same layout: the rectangle's centre hits it.
        Assert.Equal(rect.SceneObject, w.Ui.HitTest(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)));
    }

    private sealed class ApproximateRect : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f && MathF.Abs(a.Item3 - b.Item3) < 0.01f && MathF.Abs(a.Item4 - b.Item4) < 0.01f;

        public int GetHashCode((float, float, float, float) r) => 0;
    }

    [Fact]
    public void A_child_of_a_scaled_parent_scales_about_the_parents_pivot_and_moves_with_the_screen()
    {
        var w = new UiWorld();
        var canvas = w.Canvas("C");
        var panel = new Deadlane.Engine.SceneModel.SceneObject("panel");
        var panelRect = panel.AddComponent<UiRect>();
        panelRect.SizeDelta = new Vector2(400, 200);   // centred on the screen by default
        panel.Transform.SetParent(canvas.Transform, keepWorld: false);
        var child = w.Box("child", panel, 10, 10, 100, 50);
        w.Start();
        var childRect = child.GetComponent<UiRect>()!;

        panelRect.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Panel pivot at (640, 360); its top-left corner is 200 x 100 units away, halved on screen.
        Assert.Equal(new PixelRect(545, 315, 50, 25), w.Ui.ScreenRect(childRect));

        w.Ui.ScreenSize = new Vector2(2560, 1440);
        Assert.Equal(new PixelRect(1090, 630, 100, 50), w.Ui.ScreenRect(childRect));

        // Placing by screen position and re-parenting keep the place on screen.
        childRect.ScreenPosition = new Vector2(1000, 600);
        Assert.Equal(new Vector2(1000, 600), w.Ui.ScreenRect(childRect).Min);
        childRect.SetParent(canvas.Transform);
        Assert.Equal(new Vector2(1000, 600), w.Ui.ScreenRect(childRect).Min);
        Assert.Same(canvas.Transform, child.Transform.Parent);
    }
}
