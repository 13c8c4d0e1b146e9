using System.Numerics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

// What the focus can stand on: gathered each frame from the active root canvases (their own subtrees, as drawing and
// hit testing walk them), kept only where a click at the centre reaches it; and the geometry that moves between them.
public sealed partial class UiFocus
{
    private readonly record struct Target(SceneObject Obj, PixelRect Rect, bool Start, Canvas Canvas);

    private readonly List<Target> targets = new(32);
    private readonly List<SceneObject> hits = new(16);
    private SceneObject? backButton;
    private Canvas? screen;
    private bool hadStart;

    // Where the focus was on the screens under the one on top, so closing a page comes back to the button that opened it.
    private readonly List<(Canvas Canvas, SceneObject Obj)> left = new(8);

    /// <summary>The focus set of this frame, by the contract of the type; also the screen and its back button.</summary>
    private void Collect()
    {
        targets.Clear();
        backButton = null;
        screen = null;
        var canvases = ui.Canvases;
        var size = ui.ScreenSize;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActive || !canvas.IsRootCanvas) continue;
            bool takes = screen is null && canvas.TakesFocus;
            int before = targets.Count;
            Walk(canvas.SceneObject, UiLayout.CanvasFrame(canvas, size), canvas, takes);
            if (!takes) continue;
            if (targets.Count > before) screen = canvas;
            else backButton = null;
        }
    }

    private void Walk(SceneObject obj, in UiFrame frame, Canvas canvas, bool takes)
    {
        if (frame.HasArea)
        {
            bool start = obj.GetComponent<FocusStart>() is { IsActive: true };
            if ((takes || start) && IsFocusable(obj) && Reachable(obj, frame.Pixels))
                targets.Add(new Target(obj, frame.Pixels, start, canvas));
            if (takes && backButton is null && Carried is null && obj.GetComponent<FocusBack>() is { IsActive: true }
                && IsPressable(obj) && Reachable(obj, frame.Pixels))
                backButton = obj;
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!UiSystem.Visible(child)) continue;
            var rect = child.GetComponent<UiRect>();
            Walk(child, rect is null ? frame.PassThrough() : UiLayout.Child(frame, rect), canvas, takes);
        }
    }

    private bool IsFocusable(SceneObject obj)
    {
        if (Carried is not null) return UiSystem.HasHandler<IDropHandler>(obj);
        return IsPressable(obj) || UiSystem.HasHandler<IDragHandler>(obj);
    }

    private static bool IsPressable(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActive) continue;
            if (c is Button b) { if (b.Interactable) return true; }
            else if (c is IPointerClickHandler) return true;
        }
        return false;
    }

    /// <summary>Whether a press at the centre would land on this object, as the pointer's would.</summary>
    private bool Reachable(SceneObject obj, in PixelRect rect)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return false;
        var at = rect.Center;
        if (Carried is { } carried) return ui.FindDropTarget(at, carried) == obj;
        var hit = ui.HitTest(at);
        if (hit is null) return false;
        if (UiSystem.FindHandler<IPointerClickHandler>(hit) == obj) return true;
        return UiSystem.FindHandler<IDragHandler>(hit) == obj;
    }

    /// <summary>Keeps the focus on a target of this frame: where it was, else the nearest on its screen, else the opening one.</summary>
    private void Settle()
    {
        bool hasStart = false;
        for (int i = 0; i < targets.Count && !hasStart; i++) hasStart = targets[i].Start;
        // A start button that has just come up takes the focus, whatever came up a frame before it.
        bool startCame = hasStart && !hadStart;
        hadStart = hasStart;
        int at = startCame ? -1 : IndexOf(focused);
        if (startCame) at = Opening();
        if (at < 0 && focused is not null && focusedCanvas is not null && SameScreen(focusedCanvas))
            at = IndexOf(Nearest(focusedRect.Center, null));
        if (at < 0) at = Returning();
        if (at < 0) at = Opening();
        if (at >= 0 && focused is not null && focusedCanvas is not null && targets[at].Canvas != focusedCanvas) Remember(focusedCanvas, focused);
        if (at < 0)
        {
            focused = null;
            focusedCanvas = null;
            return;
        }
        focused = targets[at].Obj;
        focusedRect = targets[at].Rect;
        focusedCanvas = targets[at].Canvas;
    }

    private void Remember(Canvas canvas, SceneObject obj)
    {
        for (int i = left.Count - 1; i >= 0; i--)
            if (left[i].Canvas == canvas) left.RemoveAt(i);
        if (left.Count == left.Capacity) left.RemoveAt(0);
        left.Add((canvas, obj));
    }

    /// <summary>The target the focus left on a screen that is on top again, if it is still there.</summary>
    private int Returning()
    {
        for (int i = left.Count - 1; i >= 0; i--)
        {
            int at = IndexOf(left[i].Obj);
            if (at < 0) continue;
            left.RemoveAt(i);
            return at;
        }
        return -1;
    }

    private bool SameScreen(Canvas canvas)
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].Canvas == canvas) return true;
        return false;
    }

    private int IndexOf(SceneObject? obj)
    {
        if (obj is null) return -1;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].Obj == obj) return i;
        return -1;
    }

    /// <summary>A reachable start button first (the topmost canvas's), else the screen's first in reading order.</summary>
    private int Opening()
    {
        int best = -1;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].Start && Carried is null && (best < 0 || ReadsBefore(targets[i].Rect, targets[best].Rect))) best = i;
        if (best >= 0) return best;
        for (int i = 0; i < targets.Count; i++)
            if (best < 0 || ReadsBefore(targets[i].Rect, targets[best].Rect)) best = i;
        return best;
    }

    /// <summary>Rows top to bottom, left to right within a row (centres within half the smaller height share a row).</summary>
    private static bool ReadsBefore(in PixelRect a, in PixelRect b)
    {
        float dy = a.Center.Y - b.Center.Y;
        if (MathF.Abs(dy) >= MathF.Min(a.Height, b.Height) * 0.5f) return dy < 0f;
        return a.Center.X < b.Center.X;
    }

    private SceneObject? Nearest(Vector2 point, SceneObject? except)
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].Obj == except) continue;
            float d = Vector2.DistanceSquared(targets[i].Rect.Center, point);
            if (d < bestDistance) { bestDistance = d; best = targets[i].Obj; }
        }
        return best;
    }

    /// <summary>
    /// The nearest target the pressed way: one in line (overlapping across the way, as the next of a row or a column) wins
    /// over one off it; among those, the nearest along the way, and off the line the way counts half the distance across.
    /// </summary>
    private void MoveFocus(Direction direction)
    {
        Vector2 way = direction switch
        {
            Direction.Up => new Vector2(0f, -1f),
            Direction.Down => new Vector2(0f, 1f),
            Direction.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        bool horizontal = way.Y == 0f;
        var from = focusedRect;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].Obj == focused) continue;
            var r = targets[i].Rect;
            var delta = r.Center - from.Center;
            float along = Vector2.Dot(delta, way);
            if (along < 1f) continue;
            float across = horizontal ? MathF.Abs(delta.Y) : MathF.Abs(delta.X);
            bool inLine = horizontal
                ? r.Y < from.Y + from.Height && from.Y < r.Y + r.Height
                : r.X < from.X + from.Width && from.X < r.X + r.Width;
            float score = inLine ? along + across * 0.1f : 1e6f + along + across * 2f;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best < 0) return;
        focused = targets[best].Obj;
        focusedRect = targets[best].Rect;
        focusedCanvas = targets[best].Canvas;
    }
}
