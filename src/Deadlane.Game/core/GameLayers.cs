using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Core;

/// <summary>
/// The physics layers the game's levels use, beside the engine's own (Default 0, TransparentFX 1,
/// Ignore Raycast 2, Water 4, UI 5). The enemy detector's and the view cone's masks name them.
/// </summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Obstacle = 10;
    public const int Ground = 11;
    public const int Ragdoll = 12;
    public const int Trigger = 13;

    /// <summary>
    /// The character runs through enemies rather than into them (a bite holds it, a push throws them). Trigger
    /// pairs follow the matrix too, so an enemy's reach volume sits on "Trigger", which meets the player.
    /// </summary>
    public static void ConfigureCollisions(Deadlane.Engine.Physics.LayerCollisionMatrix matrix) =>
        matrix.Ignore("Player", "Enemy");

    public static void Define()
    {
        Layers.Define(Player, "Player");
        Layers.Define(Enemy, "Enemy");
        Layers.Define(Obstacle, "Obstacle");
        Layers.Define(Ground, "Ground");
        Layers.Define(Ragdoll, "Ragdoll");
        Layers.Define(Trigger, "Trigger");
    }
}
