namespace Deadlane.Game.Player;

/// <summary>Where a biter stands, seen from the player along the view: the edge of the screen its pointer sits on.</summary>
public enum HurtSide
{
    Ahead,
    Behind,
    Left,
    Right,
}
