namespace Deadlane.Engine.SceneModel;

/// <summary>
/// Marks a small record that a component owns (a button's call, say): a template copy gets its own copy of
/// the record, with references into the copied tree pointing at their counterparts, instead of sharing it.
/// </summary>
public interface ICopiedWithOwner { }

/// <summary>A field of a copied record that caches something of the original: a copy starts with it cleared.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
