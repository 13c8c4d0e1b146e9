namespace Deadlane.Engine.Content;

/// <summary>A field that content must set to something other than null (checked when a file is loaded).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute { }
