namespace Deadlane.Engine.UI;

/// <summary>The pointer went down and up over this object without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
