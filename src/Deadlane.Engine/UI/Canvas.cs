using System.Numerics;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

/// <summary>
/// A screen of UI: the objects under it are laid out over the whole screen and drawn, and hit, in
/// hierarchy order. Root canvases are drawn by <see cref="SortOrder"/> (higher on top; among equals the
/// one enabled later is on top). A canvas under another canvas is part of its parent's drawing and
/// hides its subtree when disabled; its sort order is not used.
/// Contract: every change of <see cref="Component.Enabled"/> on a live canvas is recorded in the run trace
/// (scene loads and object (de)activation are not flag changes and are not recorded). An active canvas is
/// known to the <see cref="UiSystem"/>, which draws and hit-tests only those.
/// </summary>
[OnePerObject]
public sealed class Canvas : Component
{
    private UiSystem? ui;
    private int sortOrder;

    /// <summary>Draw order among root canvases: higher draws later, on top, and is hit first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            ui?.CanvasOrderChanged();
        }
    }

    /// <summary>
    /// Whether the canvas is a screen the keyboard's and gamepad's focus moves over (<see cref="UiFocus"/>). Overlays that
    /// play alongside the run (its controls, the on-screen stick, attack buttons) say no, so the keys keep steering.
    /// </summary>
    public bool TakesFocus { get; set; } = true;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was made for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales with the screen's width, 1 with its height, between blends the two (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>Whether no canvas sits above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Pixels per canvas unit on a screen of the given size, times the player's UI scale when the canvas scales with the screen.</summary>
    public float ScaleFactorFor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
        float player = ui?.Scale ?? 1f;
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return player;
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        // Blend in log space so that a screen twice as wide and half as high comes out at 1 with match 0.5.
        float logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
        float logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match) * player;
    }

    internal long EnableSerial;

    protected internal override void OnEnable()
    {
        ui = Runtime.Get<UiSystem>();
        ui?.AddCanvas(this);
    }

    protected internal override void OnDisable() => ui?.RemoveCanvas(this);

    protected internal override void OnEnabledChanged() => RunTrace.CanvasChanged(Name, Enabled);

    /// <summary>The UI system found this canvas already active when it was installed.</summary>
    internal void Attach(UiSystem system) => ui = system;
}
