namespace Deadlane.Engine.Assets.Shapes;

/// <summary>
/// One part of a <see cref="Picture"/>, placed in the picture's own frame: x from -1 (left) to 1 (right), y from -1
/// (top) to 1 (bottom). Lengths (a radius, a line's width) are in units of half the frame's shorter side, so a circle
/// stays round in a frame of any aspect. The kinds are the engine's alone, so a backend knows every one it must
/// draw; a shape is never changed after it is made.
/// </summary>
public abstract record Shape
{
    private protected Shape() { }

    /// <summary>What the shape is, for logs and tests: its kind, and for a picture inside, that picture.</summary>
    public sealed override string ToString() => Describe();

    private protected virtual string Describe() => GetType().Name;
}
