using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Core;

/// <summary>
/// The physics layers the game's levels use, beside the engine's own (Default 0, UI 5). The enemy detector's and the view cone's masks name them.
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
    /// Trigger pairs follow the matrix, and an enemy's bite volume sits on its root beside its living capsule
    /// (the ragdoll switch leaves the root's colliders alone), so "Player" meets "Enemy". The bones of every rig
    /// are on "Ragdoll": the character runs through the bodies on the ground, which still land on the road, on
    /// spikes and on each other.
    /// </summary>
    public static void ConfigureCollisions(Deadlane.Engine.Physics.LayerCollisionMatrix matrix) =>
        matrix.Ignore("Player", "Ragdoll");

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
