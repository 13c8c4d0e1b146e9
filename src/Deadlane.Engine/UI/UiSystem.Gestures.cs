using System.Numerics;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

// Scripted gestures: a click or a drag played as pointer input through the same queue and hit test as the
// backends' own, one gesture at a time.
public sealed partial class UiSystem
{
    private enum GestureKind : byte { Click, Drag }
    private struct Gesture
    {
        public GestureKind Kind;
        public SceneObject From;
        public SceneObject To;
        public int Frames;
        public int Step;
        public Vector2 FromPoint;
        public Vector2 ToPoint;
        public bool Quiet;
    }

    /// <summary>
    /// Presses and releases the pointer at the centre of <paramref name="target"/>'s rectangle in the next
    /// input stage (after any gesture already queued), through the normal hit test: whatever is on top
    /// there takes the click. False, and nothing queued, when the object is inactive or has no rectangle.
    /// </summary>
    public bool Click(SceneObject target)
    {
        if (!CanLocate(target)) return false;
        gestures.Add(new Gesture { Kind = GestureKind.Click, From = target, To = target });
        return true;
    }

    /// <summary>
    /// Presses on the centre of <paramref name="from"/>, moves in <paramref name="frames"/> equal steps, one
    /// per input stage, to the centre of <paramref name="to"/> and releases there in the stage after. False,
    /// and nothing queued, when either object is inactive or has no rectangle.
    /// </summary>
    public bool Drag(SceneObject from, SceneObject to, int frames = 6) => Drag(from, to, frames, quiet: false);

    /// <summary>A drag the focus plays for the keys: the same gesture, not counted as pointer use.</summary>
    internal bool Drag(SceneObject from, SceneObject to, int frames, bool quiet)
    {
        if (!CanLocate(from) || !CanLocate(to)) return false;
        gestures.Add(new Gesture { Kind = GestureKind.Drag, From = from, To = to, Frames = Math.Max(1, frames), Quiet = quiet });
        return true;
    }

    private bool CanLocate(SceneObject obj) =>
        !obj.IsDestroyed && obj.ActiveInHierarchy && UiLayout.FrameOf(obj, Screen).HasArea;

    private void StepGesture()
    {
        if (gestures.Count == 0) return;
        var g = gestures[0];
        quietGesture = g.Quiet;
        try { StepGesture(ref g); }
        finally { quietGesture = false; }
    }

    private void StepGesture(ref Gesture g)
    {
        bool done;
        if (g.Kind == GestureKind.Click)
        {
            if (CanLocate(g.From))
            {
                var at = UiLayout.FrameOf(g.From, Screen).Pixels.Center;
                PointerMove(at);
                PointerDown();
                PointerUp();
            }
            else DebugLog.Warning($"ui: {MessageText.Quote(g.From.Name)} went away before its scripted click");
            done = true;
        }
        else
        {
            // The dragged object follows the pointer, so its start point is taken once; the target's is
            // taken on every step while it can be found.
            if (CanLocate(g.To)) g.ToPoint = UiLayout.FrameOf(g.To, Screen).Pixels.Center;
            if (g.Step == 0)
            {
                if (!CanLocate(g.From))
                {
                    DebugLog.Warning($"ui: {MessageText.Quote(g.From.Name)} went away before its scripted drag");
                    gestures.RemoveAt(0);
                    return;
                }
                g.FromPoint = UiLayout.FrameOf(g.From, Screen).Pixels.Center;
                PointerMove(g.FromPoint);
                PointerDown();
            }
            else if (g.Step <= g.Frames)
            {
                PointerMove(Vector2.Lerp(g.FromPoint, g.ToPoint, (float)g.Step / g.Frames));
            }
            else
            {
                PointerMove(g.ToPoint);
                PointerUp();
            }
            done = g.Step > g.Frames;
            g.Step++;
        }
        if (done) gestures.RemoveAt(0);
        else gestures[0] = g;
    }
}
