using System.Numerics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

/// <summary>
/// A touch joystick on the pad image of its object. While the pointer that pressed the pad is held
/// (inside the pad or dragged out of it) the stick points from the pad's centre to the pointer: x right,
/// y up, 1 at the pad's rim (half its smaller side on screen), clamped to length 1 beyond it. It writes
/// the stick to <see cref="Value"/> and to the runtime's <see cref="VirtualStick"/>, which the input
/// system reads as the gamepad's left stick; on release, or when the joystick is deactivated, both go
/// back to zero. The optional <see cref="Handle"/> (a child rectangle, the knob) is moved to show the stick.
/// Every pointer move counts at once: the pad turns the drag threshold off when pressed. The pointer
/// finds the pad through an image on the same object (disabling that image hides the joystick).
/// </summary>
public sealed class OnScreenJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private UiSystem? ui;
    private UiRect? rect;

    public UiRect Rect => rect ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>The knob, moved within the pad to follow the stick; none leaves the pad as it is.</summary>
    public UiRect? Handle { get; set; }

    public Vector2 Value { get; private set; }
    public bool IsHeld { get; private set; }

    protected internal override void OnCreate() => _ = Rect;

    protected internal override void OnEnable() => ui = Runtime.Get<UiSystem>();

    protected internal override void OnDisable() => Release();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        eventData.UseDragThreshold = false;
        IsHeld = true;
        Follow(eventData.Position);
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (IsHeld) Follow(eventData.Position);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => Release();

    private void Follow(Vector2 pointer)
    {
        var pad = Rect.ScreenRect;
        float radius = MathF.Min(pad.Width, pad.Height) * 0.5f;
        Vector2 stick = Vector2.Zero;
        if (radius > 0f)
        {
            Vector2 offset = pointer - pad.Center;
            stick = new Vector2(offset.X, -offset.Y) / radius;
            float length = stick.Length();
            if (length > 1f) stick /= length;
        }
        Value = stick;
        ui?.Stick.Hold(this, stick);
        if (Handle is not null)
        {
            // Back to screen directions (y down), in the pad's own units.
            Vector2 unitsPerPixel = Rect.Size.X > 0f && pad.Width > 0f ? Rect.Size / pad.Size : Vector2.One;
            Handle.AnchoredPosition = new Vector2(stick.X, -stick.Y) * radius * unitsPerPixel;
        }
    }

    private void Release()
    {
        IsHeld = false;
        Value = Vector2.Zero;
        ui?.Stick.Release(this);
        if (Handle is not null) Handle.AnchoredPosition = Vector2.Zero;
    }
}
