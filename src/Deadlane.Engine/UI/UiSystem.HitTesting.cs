/*
 * Walks the canvas trees in the reverse of the order CollectDraw paints them, so the first object
 * added is the one drawn last. RaycastAll starts a recursion in CollectHits for each root canvas;
 * Visible prunes whole subtrees, while IsHitTarget decides only whether the object itself counts.
 * HitTest shares the hits list with FindDropTarget, so each call overwrites the earlier result.
 */
using System.Numerics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

// Hit testing: which objects lie under a screen point, topmost first, across the active root canvases.
public sealed partial class UiSystem
{
    /// <summary>The topmost object hit at a screen point, or null.</summary>
    public SceneObject? HitTest(Vector2 screenPosition)
    {
        RaycastAll(screenPosition, hits);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>Every object hit at a screen point, topmost first, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(Vector2 screenPosition, List<SceneObject> results)
    {
        results.Clear();
        EnsureSorted();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActive || !canvas.IsRootCanvas) continue;
            CollectHits(canvas.SceneObject, UiLayout.CanvasFrame(canvas, screenSize), screenPosition, results);
        }
    }

    private static void CollectHits(SceneObject obj, in UiFrame frame, Vector2 p, List<SceneObject> results)
    {
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            if (!Visible(child)) continue;
            var rect = child.GetComponent<UiRect>();
            CollectHits(child, rect is null ? frame.PassThrough() : UiLayout.Child(frame, rect), p, results);
        }
        // Tested after the children, which lie above their parent. The recursion does not depend
        // on this test, so a child reaching outside its parent's rectangle can still be hit.
        if (frame.HasArea && IsHitTarget(obj) && frame.Pixels.Contains(p)) results.Add(obj);
    }

    internal static bool Visible(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        var nested = obj.GetComponent<Canvas>();
        return nested is null || nested.Enabled;
    }

    /// <summary>
    /// A graphic decides for its object even when inactive: an active button whose only graphic has
    /// RaycastTarget off is not hit, whereas a button with no graphic is.
    /// </summary>
    private static bool IsHitTarget(SceneObject obj)
    {
        bool hasGraphic = false, hasButton = false;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic g)
            {
                hasGraphic = true;
                if (g.IsActive && g.RaycastTarget) return true;
            }
            else if (c is Button && c.IsActive) hasButton = true;
        }
        return hasButton && !hasGraphic;
    }
}
