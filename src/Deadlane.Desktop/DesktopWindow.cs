using System.Numerics;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.UI;
using Raylib_cs;

namespace Deadlane.Desktop;

/// <summary>
/// The desktop window: a resizable window of the settings' size (1280 x 720 unless asked otherwise), paced to the display, with raylib's log in the debug log and
/// Escape and F11 left to the game (the program toggles full screen through <see cref="ToggleFullScreen"/> when the
/// player's full-screen action is pressed). Contract of <see cref="Step"/>, once per frame: the window's size is handled, focus lost or
/// minimised pauses the runtime and regaining it resumes, a close request quits the runtime, then the runtime runs one frame, whose draw stage is the renderer's.
/// Needs a display: <see cref="DisplayAvailable"/> says whether there is one, and nothing here may be called
/// without it (raylib's window crashes the process then).
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly WindowSettings settings;
    private bool paused;
    private bool open;

    public DesktopWindow(WindowSettings settings)
    {
        this.settings = settings;
        RaylibLog.Install();
        Raylib.SetConfigFlags(settings.Paced ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(settings.Paced ? (refresh > 0 ? refresh : 60) : 0);
        Renderer = new RaylibRenderer();
        if (settings.FullScreen) ToggleFullscreen();
        Renderer.SetTargetSize(settings.FixedPictureSize ? settings.Width : Raylib.GetRenderWidth(), settings.FixedPictureSize ? settings.Height : Raylib.GetRenderHeight());
    }

    /// <summary>Whether a window can be opened here (an X11 or Wayland display is named), and why not.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            bool x11 = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
            bool wayland = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            reason = x11 || wayland ? "" : "no display (DISPLAY and WAYLAND_DISPLAY are unset)";
            return x11 || wayland;
        }
        reason = "";
        return true;
    }

    public RaylibRenderer Renderer { get; }

    /// <summary><see cref="ToggleFullScreen"/> put the window in (true) or out of full screen.</summary>
    public event Action<bool>? FullScreenToggled;

    /// <summary>The player's toggle: flips full screen, then raises <see cref="FullScreenToggled"/> with the new state.</summary>
    public void ToggleFullScreen()
    {
        ToggleFullscreen();
        FullScreenToggled?.Invoke(Raylib.IsWindowFullscreen());
    }

    /// <summary>Puts the window in or out of full screen; nothing when it already is.</summary>
    public void SetFullScreen(bool on)
    {
        if (Raylib.IsWindowFullscreen() != on) ToggleFullscreen();
    }

    /// <summary>Real seconds the last frame took.</summary>
    public float FrameSeconds => Raylib.GetFrameTime();

    /// <summary>Connects the runtime: its renderer, the screen sizes of the UI and the render world.</summary>
    public void Attach(GameRuntime runtime)
    {
        runtime.Renderer = Renderer;
        UpdateSizes(runtime);
    }

    /// <summary>The window's input: install it in the <see cref="Engine.Core.FrameSlot.Devices"/> slot and hand it to the input system as its backend.</summary>
    public RaylibInput CreateInput(UiSystem? ui, AdService? ads = null) => new(ui, ads) { WindowToScreen = WindowToPicture };

    /// <summary>One frame of <paramref name="seconds"/> (see the contract above).</summary>
    public void Step(GameRuntime runtime, float seconds)
    {
        if (settings.PauseWhenUnfocused)
        {
            bool away = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
            if (away != paused)
            {
                paused = away;
                runtime.Pause(away);
            }
        }
        if (Raylib.WindowShouldClose()) runtime.Quit();
        UpdateSizes(runtime);
        runtime.Step(seconds);
    }

    private void UpdateSizes(GameRuntime runtime)
    {
        if (!settings.FixedPictureSize) Renderer.SetTargetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var size = Renderer.TargetSize;
        if (runtime.Get<UiSystem>() is { } ui && ui.ScreenSize != size) ui.ScreenSize = size;
        if (runtime.Get<RenderWorld>() is { } world) world.ScreenSize = size;
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        Raylib.ToggleFullscreen();
        if (!Raylib.IsWindowFullscreen()) Raylib.SetWindowSize(settings.Width, settings.Height);
        DebugLog.Log($"window: full screen {(Raylib.IsWindowFullscreen() ? "on" : "off")}");
    }

    private Vector2 WindowToPicture(Vector2 p)
    {
        float sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        var size = Renderer.TargetSize;
        float scale = MathF.Min(sw / size.X, sh / size.Y);
        if (scale <= 0f) return p;
        var offset = new Vector2((sw - size.X * scale) * 0.5f, (sh - size.Y * scale) * 0.5f);
        return (p - offset) / scale;
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
