namespace Deadlane.Engine.UI;

/// <summary>The drag of this object ended (after any drop was delivered).</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
