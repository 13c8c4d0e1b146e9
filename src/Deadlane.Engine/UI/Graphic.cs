using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's <see cref="UiRect"/> (added when the object has none).
/// A graphic that is active and a <see cref="RaycastTarget"/> catches the pointer over its rectangle,
/// so pointer events go to its object (and up its parents) and not to what lies below.
/// </summary>
public abstract class Graphic : Component
{
    private UiRect? rect;

    /// <summary>Red, green, blue, alpha in 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>The material to draw with; none draws with the backend's default.</summary>
    public Material? Material { get; set; }

    public bool RaycastTarget { get; set; } = true;

    public UiRect Rect => rect ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    protected internal override void OnCreate() => _ = Rect;
}

public enum ImageType
{
    /// <summary>The whole sprite, stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only <see cref="Image.FillAmount"/> of the sprite, along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain tinted rectangle when it has none), whole or partly filled.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>How much of a filled image shows, 0..1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label. Unlike an image it does not catch the pointer unless asked to, so a label on a
/// button or a card never takes a tap meant for what it sits on.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";

    public Text() => RaycastTarget = false;

    /// <summary>The text shown; null reads back as the empty string.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Font size in canvas units.</summary>
    public int FontSize { get; set; } = 14;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
}
