namespace Deadlane.Engine.Content;

/// <summary>An array or list that content must fill with at least one element (checked when a file is loaded).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotEmptyAttribute : Attribute { }
