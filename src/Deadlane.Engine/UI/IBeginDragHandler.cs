namespace Deadlane.Engine.UI;

/// <summary>A drag of this object began (the pressed pointer moved past the threshold).</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
