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
        matrix.Ignore(Player, Ragdoll);

    /// <summary>Names the game's layers for its content, so levels and templates can name them.</summary>
    public static void Define(LayerNames layers)
    {
        layers.Define(Player, "Player");
        layers.Define(Enemy, "Enemy");
        layers.Define(Obstacle, "Obstacle");
        layers.Define(Ground, "Ground");
        layers.Define(Ragdoll, "Ragdoll");
        layers.Define(Trigger, "Trigger");
    }
}
