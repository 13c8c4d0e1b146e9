using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Deadlane.Engine.Scenes;

namespace Deadlane.Scripting;

/// <summary>One timed action of an input script.</summary>
public sealed record ScriptAction(double At, ScriptActionKind Kind, string? Name = null, Vector2 Stick = default, string? DragTo = null)
{
    /// <summary>Where the action stands in its file, for error lines ("input.json: [3] (at 2.5 s)").</summary>
    public string Where { get; init; } = "";

    /// <summary>Where a pointer action puts the pointer, in pixels of the 1280 x 720 picture.</summary>
    public Vector2 Point { get; init; }
}
