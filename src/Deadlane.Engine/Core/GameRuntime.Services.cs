namespace Deadlane.Engine.Core;

public sealed partial class GameRuntime
{
    // The services a host installs, one per type. Components ask for them with Require; nothing here makes one.
    private readonly Dictionary<Type, object> services = new();

    // Flows with the caller's execution context, so tests that run side by side each see their own runtime.
    private static readonly AsyncLocal<GameRuntime?> current = new();

    /// <summary>
    /// The runtime that the host made current, for the game's static entry points that have no component at hand
    /// (<see cref="Navigation.NavMesh"/>, a game's static helper); null when none is. Instance code never reads it:
    /// a component has its <see cref="Component.Runtime"/>, a service is given its runtime. The value belongs to
    /// the execution context that set it, so runtimes made side by side (tests) do not see each other's.
    /// </summary>
    public static GameRuntime? Current => current.Value;

    /// <summary>Makes this runtime the <see cref="Current"/> one, until <see cref="ClearCurrent"/>.</summary>
    public void MakeCurrent() => current.Value = this;

    /// <summary>Clears <see cref="Current"/> if it is this runtime; another runtime made current since stays.</summary>
    public void ClearCurrent()
    {
        if (ReferenceEquals(current.Value, this)) current.Value = null;
    }

    /// <summary>Registers a service of type T (one per type; a second registration replaces the first).</summary>
    public void Register<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>The service of type T, or null when none is registered (for a service that is optional to its user).</summary>
    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// The service of type T, which the host installs; a missing one is an <see cref="InvalidOperationException"/>
    /// that names it (in a component's hook: one error line, and the component is switched off).
    /// </summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is registered: the host installs it before the scene loads");
}
