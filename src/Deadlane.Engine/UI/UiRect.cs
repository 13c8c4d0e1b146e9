using System.Numerics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out in its parent's rectangle (a root canvas's rectangle is the
/// whole screen in canvas units). UI space is the screen's: x right, y down, (0, 0) the top-left corner,
/// so an anchor of (0, 0) is the parent's top-left corner and (1, 1) its bottom-right one.
/// The rectangle spans from <see cref="AnchorMin"/> to <see cref="AnchorMax"/> of the parent, grown by
/// <see cref="SizeDelta"/> (with the anchors together, the size delta is simply the size); its
/// <see cref="Pivot"/> sits <see cref="AnchoredPosition"/> away from the anchor point, and the object's
/// local scale scales it, and its children, about that pivot.
/// Contract: the anchored position is what is stored, so a rectangle keeps its place relative to its
/// anchors when the screen changes size. The transform's local position is not used by UI layout; move
/// UI objects through <see cref="AnchoredPosition"/>, <see cref="ScreenPosition"/> or
/// <see cref="SetParent"/>, which keeps the place on screen. Rotation is not applied.
/// </summary>
[OnePerObject]
public sealed class UiRect : Component
{
    private UiSystem? ui;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The object's local scale (the transform's), a plain value that tweens can drive.</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 anchor) => AnchorMin = AnchorMax = anchor;

    private UiScreen ScreenSize => (ui ??= SceneObject.Scene?.Runtime?.Get<UiSystem>())?.Screen ?? UiScreen.Whole(UiSystem.DefaultScreenSize);

    /// <summary>The rectangle's size in its own layout units (before its scale).</summary>
    public Vector2 Size => UiLayout.Child(UiLayout.ParentFrameOf(SceneObject, ScreenSize), this).Size;

    /// <summary>The rectangle on the screen, in pixels.</summary>
    public PixelRect ScreenRect => UiLayout.FrameOf(SceneObject, ScreenSize).Pixels;

    /// <summary>Where the pivot is on the screen, in pixels; setting it changes the anchored position.</summary>
    public Vector2 ScreenPosition
    {
        get => UiLayout.Child(UiLayout.ParentFrameOf(SceneObject, ScreenSize), this).Origin;
        set
        {
            var parent = UiLayout.ParentFrameOf(SceneObject, ScreenSize);
            Vector2 inParent = UiLayout.SafeDivide(value - parent.Origin, parent.Scale);
            AnchoredPosition = inParent - UiLayout.AnchorReference(parent, this);
        }
    }

    /// <summary>Attaches the object under <paramref name="parent"/> (last among its children), by default where it is on screen.</summary>
    public void SetParent(Transform? parent, bool keepScreenPosition = true)
    {
        Vector2 at = ScreenPosition;
        Transform.SetParent(parent, keepWorld: false);
        if (keepScreenPosition) ScreenPosition = at;
    }
}
