namespace Deadlane.Engine.Assets.Shapes;

/// <summary>Which corners of a <see cref="RoundedRect"/> are round; the others are square.</summary>
[Flags]
public enum Corners
{
    None = 0,
    TopLeft = 1,
    TopRight = 2,
    BottomRight = 4,
    BottomLeft = 8,
    Top = TopLeft | TopRight,
    Bottom = BottomLeft | BottomRight,
    All = Top | Bottom,
}
