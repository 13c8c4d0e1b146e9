namespace Deadlane.Game.Captions;

/// <summary>Where a sound comes from, relative to the way the character faces: a quarter of the circle each.</summary>
public enum CaptionSide
{
    Ahead,
    Left,
    Right,
    Behind,
}
