namespace Deadlane.Engine.Core;

public sealed partial class GameRuntime
{
    /// <summary>Whether the application is paused, for any cause.</summary>
    public bool IsPaused => PauseCauses != PauseCause.None;

    /// <summary>What holds the pause now; the application stays paused until every cause has let go.</summary>
    public PauseCause PauseCauses { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>The application lost or regained focus (see <see cref="Pause(bool, PauseCause)"/>).</summary>
    public void Pause(bool paused) => Pause(paused, PauseCause.Focus);

    /// <summary>
    /// A cause takes or lets go of the application's pause. Every active component hears the pause hook when
    /// the application becomes paused (the first cause) and when it goes on again (the last cause let go), not
    /// at each cause: a window that loses focus under an advert does not resume the game when it comes back.
    /// </summary>
    public void Pause(bool paused, PauseCause cause)
    {
        bool was = IsPaused;
        PauseCauses = paused ? PauseCauses | cause : PauseCauses & ~cause;
        if (IsPaused == was) return;
        bool now = IsPaused;
        if (Scenes.ActiveScene is { } scene)
            foreach (var c in scene.AllComponents.ToArray())
                if (c.IsActive) SafeHook(c, x => x.OnPause(now));
        PauseChanged?.Invoke(now);
    }

    /// <summary>Raised when the application becomes paused (true) or goes on again (false), after the components heard it.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once when the application quits, after the components' quit hooks.</summary>
    public event Action? Quitting;

    /// <summary>Ends the application: active components hear it once; the host loop stops after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        if (Scenes.ActiveScene is { } scene)
            foreach (var c in scene.AllComponents.ToArray())
                if (c.IsActive) SafeHook(c, static x => x.OnQuit());
        Quitting?.Invoke();
    }
}
