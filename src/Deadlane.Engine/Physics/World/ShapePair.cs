namespace Deadlane.Engine.Physics.World;

/// <summary>A candidate pair of <see cref="BodyPairSweep"/>: a collider of the swept body and one of another body.</summary>
internal readonly record struct ShapePair(ColliderShape Own, ColliderShape Other);
