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
    public void AnchorsAndPivotPlaceTheRectangleOnScreensOfAnySize(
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

    [Fact]
    public void AChildOfAScaledParentScalesAboutTheParentsPivotAndMovesWithTheScreen()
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
