namespace Deadlane.Engine.SceneModel;

/// <summary>
/// Marks a small record that a component owns (a button's call, say): a template copy gets its own copy of
/// the record, with references into the copied tree pointing at their counterparts, instead of sharing it.
/// </summary>
public interface ICopiedWithOwner { }
