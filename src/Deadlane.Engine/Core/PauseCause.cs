namespace Deadlane.Engine.Core;

/// <summary>What pauses the application; several can hold it at once.</summary>
[Flags]
public enum PauseCause
{
    None = 0,
    /// <summary>The window lost focus or was minimised.</summary>
    Focus = 1,
    /// <summary>A full-screen advert is over the game.</summary>
    Advert = 2,
}
