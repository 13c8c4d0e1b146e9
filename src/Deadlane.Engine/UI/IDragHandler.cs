namespace Deadlane.Engine.UI;

/// <summary>The pointer moved during a drag of this object. Implementing this makes an object draggable.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
