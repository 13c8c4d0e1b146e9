using System.Numerics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

/// <summary>
/// The pointer as UI handlers see it. One instance lives for the whole run and is reused by every event:
/// read what you need inside the handler, do not keep it. Positions are screen pixels, origin top-left.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far the pointer moved since the last pointer event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The object that took the press (the nearest one, up from the hit, with a down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged, or that will be once the pointer moves far enough.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost hit object under the pointer at this event.</summary>
    public SceneObject? ObjectUnderPointer { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>
    /// When true (the default at every press) a drag begins only after the pointer has moved
    /// <see cref="UiSystem.DragThreshold"/> pixels; a down handler may clear it to get every move at once.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    // The click handler chosen at the press; a click needs the release over the same one.
    internal SceneObject? PointerClick;
    internal bool EligibleForClick;
}
