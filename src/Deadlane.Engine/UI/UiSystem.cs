using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Timing;

namespace Deadlane.Engine.UI;

/// <summary>
/// The UI: layout on a screen of <see cref="ScreenSize"/> pixels, hit testing and the pointer's events.
/// Contract:
/// <list type="bullet">
/// <item>Backends feed the pointer with <see cref="PointerMove"/>, <see cref="PointerDown()"/> and
/// <see cref="PointerUp()"/> (screen pixels, origin top-left, y down) at any time; the events are queued and
/// handled in order in the frame's input stage, where every handler runs.</item>
/// <item>Hit testing walks the active root canvases from the top (highest <see cref="Canvas.SortOrder"/>)
/// down, and inside each the objects in reverse draw order (later siblings and children over their
/// parents). An object is hit when it is active, its rectangle holds the point and it has an active
/// graphic that is a ray-cast target (or an active button and no graphic at all). A disabled canvas,
/// nested or not, hides its whole subtree from hits.</item>
/// <item>An event goes to the hit object or, when it has no handler for it, to its nearest ancestor that
/// has one; every active component of that object that implements the handler hears it, in component order.</item>
/// <item>Order of one gesture: pointer down (to the press object); once the pointer has moved
/// <see cref="DragThreshold"/> pixels from the press (at once when the down handler cleared
/// <see cref="PointerEventData.UseDragThreshold"/>): begin drag, then drag on that move and on every later
/// move, to the nearest object up from the press hit that handles drags. On release: pointer up to the
/// press object; a click to the press object's click handler when the release is over that same handler
/// and no drag began; then, after a drag, the drop, then the end of the drag. The drop goes to the
/// topmost object under the pointer that has a drop handler, itself or its nearest ancestor with one,
/// falling through to the next object under the pointer when neither has; the dragged object and its
/// children are never drop targets. So a drop target always speaks before the dragged object hears the
/// drag end.</item>
/// <item><see cref="Click"/> and <see cref="Drag"/> play scripted gestures through the same queue and hit
/// test, one gesture at a time: a click in one input stage, a drag over <c>frames + 2</c> of them.</item>
/// <item>A scene load forgets the pointer's press and drag and any scripted gesture under way.</item>
/// </list>
/// Steady-state frames allocate nothing; hit tests walk only the canvases' own subtrees.
/// </summary>
public sealed partial class UiSystem : IFrameSystem
{
    public static readonly Vector2 DefaultScreenSize = new(1280f, 720f);

    private enum InputKind : byte { Move, Down, Up }
    private readonly record struct PointerInput(InputKind Kind, Vector2 Position);

    private readonly List<Canvas> canvases = new();
    private readonly List<PointerInput> pending = new(16);
    private readonly List<Gesture> gestures = new(4);
    private readonly List<SceneObject> hits = new(16);
    private readonly PointerEventData pointer = new();
    private bool canvasesDirty;
    private long enableSerial;
    private Vector2 screenSize = DefaultScreenSize;
    private float scale = 1f;
    private Vector2 queuedPosition;

    private UiSystem(GameRuntime runtime)
    {
        Runtime = runtime;
        Stick = runtime.Get<VirtualStick>() ?? new VirtualStick();
    }

    /// <summary>
    /// Creates the UI system, registers it (and a <see cref="VirtualStick"/>) with the runtime and adds it to
    /// the input stage in its <see cref="FrameSlot.Ui"/> slot, before the input actions, so they read this frame's stick. Canvases
    /// already active in the running scene are picked up. A second install returns the first system.
    /// </summary>
    public static UiSystem Install(GameRuntime runtime)
    {
        if (runtime.Get<UiSystem>() is { } existing) return existing;
        var ui = new UiSystem(runtime);
        runtime.Register(ui);
        runtime.Register(ui.Stick);
        runtime.Install(FrameSlot.Ui, ui);
        runtime.Scenes.Loaded += ui.OnSceneLoaded;
        if (runtime.Scenes.ActiveScene is { } scene)
        {
            foreach (var canvas in scene.FindObjectsOfType<Canvas>())
            {
                canvas.Attach(ui);
                ui.AddCanvas(canvas);
            }
        }
        return ui;
    }

    public GameRuntime Runtime { get; }

    /// <summary>The on-screen joystick's stick, for the input system.</summary>
    public VirtualStick Stick { get; }

    /// <summary>The screen in pixels; the desktop backend sets it from the window.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the screen size must be positive in both directions");
            screenSize = value;
        }
    }

    /// <summary>
    /// The player's UI scale: every scaled canvas is drawn this much larger (anchored edges stay where they are, so a
    /// larger scale leaves fewer canvas units across the screen). Positive and finite; 1 as designed.
    /// </summary>
    public float Scale
    {
        get => scale;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the UI scale must be positive");
            scale = value;
        }
    }

    /// <summary>How far, in pixels, a pressed pointer moves before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer as the last handled event left it.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>Whether a scripted click or drag is still being played.</summary>
    public bool IsPlayingGesture => gestures.Count > 0;

    /// <summary>The active canvases, root and nested, in draw order of the roots (bottom first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureSorted();
            return canvases;
        }
    }

    // ----- pointer input from backends -----

    /// <summary>
    /// Counts the pointer input fed so far (moves, presses, releases, scripted clicks and drags), not the drags the focus
    /// plays for the keys: a change tells the focus that the pointer was the last device used.
    /// </summary>
    public long PointerActivity { get; private set; }

    private bool quietGesture;

    /// <summary>The pointer is now at <paramref name="screenPosition"/> (pixels, origin top-left).</summary>
    public void PointerMove(Vector2 screenPosition)
    {
        if (!quietGesture) PointerActivity++;
        queuedPosition = screenPosition;
        pending.Add(new PointerInput(InputKind.Move, screenPosition));
    }

    /// <summary>The pointer went down where it was last moved to.</summary>
    public void PointerDown()
    {
        if (!quietGesture) PointerActivity++;
        pending.Add(new PointerInput(InputKind.Down, queuedPosition));
    }

    public void PointerDown(Vector2 screenPosition)
    {
        PointerMove(screenPosition);
        PointerDown();
    }

    /// <summary>The pointer was released where it was last moved to.</summary>
    public void PointerUp()
    {
        if (!quietGesture) PointerActivity++;
        pending.Add(new PointerInput(InputKind.Up, queuedPosition));
    }

    public void PointerUp(Vector2 screenPosition)
    {
        PointerMove(screenPosition);
        PointerUp();
    }

    // ----- the input stage -----

    void IFrameSystem.Advance(GameTime time)
    {
        StepGesture();
        // Handlers may feed more input; it is handled in this same pass, after what came before it.
        for (int i = 0; i < pending.Count; i++)
        {
            var input = pending[i];
            switch (input.Kind)
            {
                case InputKind.Move: HandleMove(input.Position); break;
                case InputKind.Down: HandleDown(input.Position); break;
                case InputKind.Up: HandleUp(input.Position); break;
            }
        }
        pending.Clear();
    }

    private void MoveTo(Vector2 position)
    {
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        pointer.ObjectUnderPointer = HitTest(position);
    }

    private void HandleMove(Vector2 position)
    {
        bool moved = position != pointer.Position;
        MoveTo(position);
        if (!moved || !pointer.IsPressed || pointer.PointerDrag is null) return;
        if (!pointer.IsDragging)
        {
            bool farEnough = !pointer.UseDragThreshold || Vector2.Distance(pointer.PressPosition, position) >= DragThreshold;
            if (!farEnough) return;
            pointer.IsDragging = true;
            Execute<IBeginDragHandler>(pointer.PointerDrag, static (h, e) => h.OnBeginDrag(e));
        }
        if (pointer.PointerPress is not null && pointer.PointerPress != pointer.PointerDrag)
        {
            // Pressing a button inside something draggable: the drag wins, the button lets go and will not click.
            var press = pointer.PointerPress;
            pointer.PointerPress = null;
            Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        }
        pointer.EligibleForClick = false;
        if (pointer.PointerDrag is not null) Execute<IDragHandler>(pointer.PointerDrag, static (h, e) => h.OnDrag(e));
    }

    private void HandleDown(Vector2 position)
    {
        if (pointer.IsPressed) return;
        MoveTo(position);
        pointer.Delta = Vector2.Zero;
        pointer.IsPressed = true;
        pointer.IsDragging = false;
        pointer.UseDragThreshold = true;
        pointer.EligibleForClick = true;
        pointer.PressPosition = position;
        var hit = pointer.ObjectUnderPointer;
        var down = FindHandler<IPointerDownHandler>(hit);
        pointer.PointerClick = FindHandler<IPointerClickHandler>(hit);
        pointer.PointerPress = down ?? pointer.PointerClick;
        pointer.PointerDrag = FindHandler<IDragHandler>(hit);
        if (down is not null) Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
    }

    private void HandleUp(Vector2 position)
    {
        if (!pointer.IsPressed) return;
        MoveTo(position);
        pointer.Delta = Vector2.Zero;
        pointer.IsPressed = false;
        if (pointer.PointerPress is { } press) Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        if (pointer.EligibleForClick && pointer.PointerClick is { } click && FindHandler<IPointerClickHandler>(pointer.ObjectUnderPointer) == click)
            Execute<IPointerClickHandler>(click, static (h, e) => h.OnPointerClick(e));
        if (pointer.IsDragging && pointer.PointerDrag is { } dragged)
        {
            // The drop first: the target picks the destination that the end of the drag then uses.
            var drop = FindDropTarget(position, dragged);
            if (drop is not null) Execute<IDropHandler>(drop, static (h, e) => h.OnDrop(e));
            Execute<IEndDragHandler>(dragged, static (h, e) => h.OnEndDrag(e));
        }
        ResetGesture();
    }

    private void ResetGesture()
    {
        pointer.IsPressed = false;
        pointer.IsDragging = false;
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        pointer.PointerClick = null;
    }

    internal SceneObject? FindDropTarget(Vector2 position, SceneObject dragged)
    {
        RaycastAll(position, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (hit.Transform.IsChildOf(dragged.Transform)) continue;
            var target = FindHandler<IDropHandler>(hit);
            if (target is not null) return target;
        }
        return null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        ResetGesture();
        gestures.Clear();
        pending.Clear();
        pointer.ObjectUnderPointer = null;
    }

    // ----- handlers -----

    /// <summary>The object itself or its nearest ancestor with an active component implementing T.</summary>
    internal static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    internal static bool HasHandler<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActive) return true;
        return false;
    }

    private void Execute<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.IsActive) continue;
            try { call(handler, pointer); }
            catch (Exception e) { Core.ComponentFaults.Report(c, "a pointer handler", e); }
        }
    }
}
