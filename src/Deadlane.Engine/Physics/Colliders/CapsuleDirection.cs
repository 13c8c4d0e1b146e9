namespace Deadlane.Engine.Physics.Colliders;

/// <summary>The axis a capsule lies along, in its object's local space.</summary>
public enum CapsuleDirection { X, Y, Z }
