using System.Numerics;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.UI;
using Raylib_cs;

namespace Deadlane.Desktop;

/// <summary>What the window opens with.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Deadlane";

    /// <summary>Draw every frame at this size, whatever the window's (screenshot runs: a repeatable picture).</summary>
    public bool FixedPictureSize { get; init; }

    /// <summary>Pace frames to the display; off runs as fast as the machine draws (screenshot runs).</summary>
    public bool Paced { get; init; } = true;

    /// <summary>Open full screen (the player's setting); the player's full-screen action (F11) toggles it (see <see cref="DesktopWindow.ToggleFullScreen"/>).</summary>
    public bool FullScreen { get; init; }

    /// <summary>Follow focus and minimising with <see cref="GameRuntime.Pause"/> (off for scripted runs, which must not depend on it).</summary>
    public bool PauseWhenUnfocused { get; init; } = true;
}
