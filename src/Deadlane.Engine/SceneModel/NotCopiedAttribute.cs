namespace Deadlane.Engine.SceneModel;

/// <summary>A field of a copied record that caches something of the original: a copy starts with it cleared.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
