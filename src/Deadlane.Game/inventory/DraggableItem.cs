using Deadlane.Engine.Channels;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Core;

namespace Deadlane.Game.Inventory;

/// <summary>
/// An item icon that the player drags between the bag's cells and the player's slots. It can be dragged exactly
/// while the item card of the same item is unlocked. Lifting it tells the slot that holds it (through
/// <see cref="drag"/>), which takes the item off; while dragged it is drawn over everything and lets the drop go to
/// what lies under it; at the end it settles, centred, into the place a drop chose, or back where it came from. An
/// icon taken out of a player slot and let go where nothing takes it goes back into that slot equipped, as if it
/// had been dropped there again.
/// </summary>
public sealed class DraggableItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Run when a drag of this icon begins and at every move; the slot that holds the icon listens.</summary>
    public event Action? drag;

    public SceneObject? parentAfterDrug;
    public bool isBuying;
    public Image? image;
    public Item? item;

    private UiRect? rect;
    private bool placed;
    private readonly List<InventoryItem> cards = new();

    protected override void OnCreate() => rect = GetComponent<UiRect>();

    protected override void OnStart()
    {
        if (image is not null && item is not null) image.Sprite = item.icon;
        // The card of the same item decides whether the icon can be dragged; without one the editor's flag stands.
        cards.Clear();
        SceneObject.Scene?.FindObjectsOfType(cards);
        foreach (var card in cards)
            if (card.item is not null && ReferenceEquals(card.item, item)) card.Follow(this);
        cards.Clear();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isBuying) return;
        placed = false;
        if (image is not null && image.RaycastTarget) Channel.Raise(drag);
        parentAfterDrug = Transform.Parent?.SceneObject;
        var root = UiPlacement.RootOf(Transform);
        if (rect is not null) rect.SetParent(root);
        else Transform.SetParent(root, keepWorld: false);
        Transform.SetAsLastSibling();
        if (image is not null) image.RaycastTarget = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isBuying) return;
        if (rect is not null) rect.ScreenPosition = eventData.Position;
        Channel.Raise(drag);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isBuying) return;
        // Nothing took the icon: back into the player slot it came from, which equips it again.
        if (!placed && parentAfterDrug?.GetComponent<PlayerInventorySlot>() is { } home) home.Take(this);
        if (parentAfterDrug is not null) UiPlacement.MoveInto(Transform, parentAfterDrug.Transform);
        if (image is not null) image.RaycastTarget = true;
    }

    /// <summary>A drop target took the icon: the drag ends there.</summary>
    internal void PlaceIn(SceneObject target)
    {
        parentAfterDrug = target;
        placed = true;
    }
}
