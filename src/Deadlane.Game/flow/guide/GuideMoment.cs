namespace Deadlane.Game.Flow.Guide;

/// <summary>The moments of a first run that the guide explains, each once; the order is the order they come in Level1.</summary>
public enum GuideMoment
{
    /// <summary>Before START: how to steer, and that START sets the run going.</summary>
    Start,
    /// <summary>A supply case was picked up: what it unlocks.</summary>
    SupplyCase,
    /// <summary>The first enemy is in the line ahead.</summary>
    EnemyAhead,
    /// <summary>The first bite, a zombie's or a dog's, that leaves the run going.</summary>
    Bite,
    /// <summary>The first checkpoint: START goes on, the chest opens the inventory.</summary>
    Checkpoint,
    /// <summary>A grenade point is just ahead.</summary>
    GrenadePoint,
}
