namespace Deadlane.Game.Core;

/// <summary>The tags that game code compares against level content.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Obstacle = "Obstacle";
    public const string Hub = "Hub";
    public const string ZombieHead = "ZombieHead";

    public static readonly IReadOnlyList<string> All = new[] { Player, Enemy, Obstacle, Hub, ZombieHead };
}
