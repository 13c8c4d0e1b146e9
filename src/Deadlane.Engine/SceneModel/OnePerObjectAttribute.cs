namespace Deadlane.Engine.SceneModel;

/// <summary>
/// A component kind an object carries at most once (a body, a canvas, a rectangle, a mesh, an animator, a
/// camera): content that gives an object a second one is a fault, since only one of them could ever act.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class OnePerObjectAttribute : Attribute;
