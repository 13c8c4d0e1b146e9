namespace Deadlane.Game.Player;

/// <summary>What hurt the player last: nothing yet in this scene, a zombie's bite, a dog's bite or a mine.</summary>
public enum HurtKind
{
    None,
    Zombie,
    Dog,
    Mine,
}
