namespace Deadlane.Scripting;

/// <summary>One saved-data value of a recorded start: exactly one of an int, a float or a text.</summary>
public readonly record struct ProgressValue(int? Int = null, float? Float = null, string? Text = null);
