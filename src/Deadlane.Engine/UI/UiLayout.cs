using System.Numerics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

/// <summary>
/// The space that an object's children are laid out in: its pivot on the screen, how many pixels one
/// layout unit covers, and its rectangle in its own units relative to the pivot.
/// </summary>
internal readonly struct UiFrame
{
    public readonly Vector2 Origin;   // pixels
    public readonly Vector2 Scale;    // pixels per unit
    public readonly Vector2 Min;      // units, relative to Origin
    public readonly Vector2 Size;     // units
    public readonly bool HasArea;     // false for objects without a rectangle of their own

    public UiFrame(Vector2 origin, Vector2 scale, Vector2 min, Vector2 size, bool hasArea)
    {
        Origin = origin;
        Scale = scale;
        Min = min;
        Size = size;
        HasArea = hasArea;
    }

    public PixelRect Pixels => PixelRect.FromCorners(Origin + Scale * Min, Origin + Scale * (Min + Size));

    public UiFrame PassThrough() => new(Origin, Scale, Min, Size, hasArea: false);
}

/// <summary>The screen a layout is made on: its size and the safe area inside it that root canvases cover (pixels).</summary>
internal readonly record struct UiScreen(Vector2 Size, PixelRect Safe)
{
    public static UiScreen Whole(Vector2 size) => new(size, new PixelRect(0f, 0f, size.X, size.Y));
}

/// <summary>
/// Layout arithmetic: anchors and pivots in a parent's rectangle, canvas scaling. Works on the transform
/// chain each time it is asked (a few parents deep), so nothing goes stale when objects move or the
/// screen changes size, and nothing is allocated.
/// </summary>
internal static class UiLayout
{
    /// <summary>The frame of the screen itself, for objects that are under no canvas.</summary>
    public static UiFrame Screen(in UiScreen screen) => new(Vector2.Zero, Vector2.One, Vector2.Zero, screen.Size, hasArea: false);

    /// <summary>A root canvas covers the screen's safe area, at its scale factor there.</summary>
    public static UiFrame CanvasFrame(Canvas canvas, in UiScreen screen)
    {
        float s = canvas.ScaleFactorFor(screen.Size, screen.Safe.Size);
        return new UiFrame(screen.Safe.Min, new Vector2(s), Vector2.Zero, screen.Safe.Size / s, hasArea: true);
    }

    /// <summary>The frame of a rectangle placed in its parent's frame.</summary>
    public static UiFrame Child(in UiFrame parent, UiRect rect)
    {
        Vector2 anchorMin = parent.Min + rect.AnchorMin * parent.Size;
        Vector2 anchorMax = parent.Min + rect.AnchorMax * parent.Size;
        Vector2 size = anchorMax - anchorMin + rect.SizeDelta;
        Vector2 pivotAt = Vector2.Lerp(anchorMin, anchorMax, rect.Pivot) + rect.AnchoredPosition;
        Vector3 s = rect.LocalScale;
        return new UiFrame(parent.Origin + parent.Scale * pivotAt, parent.Scale * new Vector2(s.X, s.Y), -rect.Pivot * size, size, hasArea: true);
    }

    /// <summary>The frame an object gives its children, worked out from the top of its chain.</summary>
    public static UiFrame FrameOf(SceneObject obj, in UiScreen screen)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas) return CanvasFrame(canvas, screen);
        var parent = obj.Transform.Parent;
        UiFrame parentFrame = parent is null ? Screen(screen) : FrameOf(parent.SceneObject, screen);
        var rect = obj.GetComponent<UiRect>();
        return rect is null ? parentFrame.PassThrough() : Child(parentFrame, rect);
    }

    /// <summary>The frame of the parent an object is laid out in.</summary>
    public static UiFrame ParentFrameOf(SceneObject obj, in UiScreen screen)
    {
        var parent = obj.Transform.Parent;
        return parent is null ? Screen(screen) : FrameOf(parent.SceneObject, screen);
    }

    /// <summary>The anchor point that <see cref="UiRect.AnchoredPosition"/> is measured from, in the parent's units.</summary>
    public static Vector2 AnchorReference(in UiFrame parent, UiRect rect)
    {
        Vector2 anchorMin = parent.Min + rect.AnchorMin * parent.Size;
        Vector2 anchorMax = parent.Min + rect.AnchorMax * parent.Size;
        return Vector2.Lerp(anchorMin, anchorMax, rect.Pivot);
    }

    public static Vector2 SafeDivide(Vector2 a, Vector2 b) =>
        new(b.X == 0f ? 0f : a.X / b.X, b.Y == 0f ? 0f : a.Y / b.Y);
}
