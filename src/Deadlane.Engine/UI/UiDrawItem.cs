namespace Deadlane.Engine.UI;

/// <summary>One graphic to draw, with its rectangle on the screen and the root canvas it belongs to.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, PixelRect Rect, Canvas Canvas);
