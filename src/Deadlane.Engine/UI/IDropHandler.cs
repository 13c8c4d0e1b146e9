namespace Deadlane.Engine.UI;

/// <summary>Something being dragged (<see cref="PointerEventData.PointerDrag"/>) was released over this object.</summary>
public interface IDropHandler { void OnDrop(PointerEventData eventData); }
