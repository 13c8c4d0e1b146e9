using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

// Layout and drawing: screen rectangles, the draw list the backends paint, and the canvases in draw order.
public sealed partial class UiSystem
{
    /// <summary>The rectangle of a UI object on the screen, in pixels (origin top-left).</summary>
    public PixelRect ScreenRect(UiRect rect) => UiLayout.FrameOf(rect.SceneObject, Screen).Pixels;

    /// <summary>The rectangle of an object on the screen: its own, or the one its children are laid out in.</summary>
    public PixelRect ScreenRect(SceneObject obj) => UiLayout.FrameOf(obj, Screen).Pixels;

    /// <summary>Every active graphic of the active canvases in draw order (bottom first), into <paramref name="items"/> (cleared first).</summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        items.Clear();
        EnsureSorted();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActive || !canvas.IsRootCanvas) continue;
            CollectDraw(canvas.SceneObject, UiLayout.CanvasFrame(canvas, Screen), canvas, items);
        }
    }

    private static void CollectDraw(SceneObject obj, in UiFrame frame, Canvas root, List<UiDrawItem> items)
    {
        if (frame.HasArea)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic g && g.IsActive) items.Add(new UiDrawItem(g, frame.Pixels, root));
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!Visible(child)) continue;
            var rect = child.GetComponent<UiRect>();
            CollectDraw(child, rect is null ? frame.PassThrough() : UiLayout.Child(frame, rect), root, items);
        }
    }

    // ----- canvases -----

    internal void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.EnableSerial = ++enableSerial;
        canvases.Add(canvas);
        canvasesDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void CanvasOrderChanged() => canvasesDirty = true;

    private void EnsureSorted()
    {
        if (!canvasesDirty) return;
        canvasesDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(canvases[j], c))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSerial > b.EnableSerial);
}
