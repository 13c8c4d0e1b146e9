using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

/// <summary>
/// A tappable button. A click (press and release over it, without a drag in between) runs the calls of
/// <see cref="OnClick"/> in list order, then the <see cref="Clicked"/> event.
/// Contract: a button that is not <see cref="Interactable"/> ignores clicks, and still catches the
/// pointer, so a greyed-out button never lets a tap through to what lies below it. A button is hit
/// through the graphic on its object; one without any graphic is hit through its own rectangle.
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    private UiRect? rect;

    public bool Interactable { get; set; } = true;

    /// <summary>The operations a click calls, set like any other field of the level.</summary>
    public List<UiCall> OnClick { get; set; } = new();

    /// <summary>Raised after the <see cref="OnClick"/> calls of every click that is not ignored.</summary>
    public event Action? Clicked;

    public UiRect Rect => rect ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    protected internal override void OnCreate() => _ = Rect;

    /// <summary>Clicks the button as a tap would, when it is active and interactable (scripted use and tests).</summary>
    public void Press()
    {
        if (!IsActive || !Interactable) return;
        for (int i = 0; i < OnClick.Count; i++) OnClick[i].Invoke(this);
        Clicked?.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Press();
}
