using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Scenes;

/// <summary>
/// Scene loading by name, by build index or by file, and the active scene.
/// Contract: a load requested during a frame happens at that frame's deferred point and replaces the
/// scene as a whole: the new scene is built first; if it fails, one error line names the file, object
/// and field and the old scene keeps running. Otherwise every component of the old scene is deactivated,
/// then everything of it is destroyed, and only then does the new scene go live: creation and activation
/// hooks, then <see cref="Loaded"/>, then the start hooks of its components, all before the next fixed step.
/// A second request in the same frame replaces the first. Each load is recorded in the run trace.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime runtime;
    private Func<Scene>? pending;
    private string? pendingDescription;
    private Action? pendingAccepted;

    internal SceneManager(GameRuntime runtime, ISceneSource? source)
    {
        this.runtime = runtime;
        Source = source;
    }

    public ISceneSource? Source { get; set; }
    public BuildList BuildList { get; set; } = new(Array.Empty<BuildEntry>());
    public Scene? ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene?.Name ?? "";
    public int ActiveSceneIndex => ActiveScene?.BuildIndex ?? -1;
    public int LoadCount { get; private set; }

    /// <summary>The last load failure, for hosts that report it (null when the last load worked).</summary>
    public string? LastError { get; private set; }

    public event Action<Scene>? Loaded;

    public void LoadScene(string name)
    {
        var entry = BuildList.ByName(name);
        if (entry is null)
        {
            Fail($"scene {MessageText.Quote(name)} is not in the build list");
            return;
        }
        Request(() => RequireSource().Build(entry), name);
    }

    public void LoadScene(int buildIndex) => LoadScene(buildIndex, null);

    /// <summary>
    /// Loads the scene of <paramref name="buildIndex"/> at the next deferred point; <paramref name="accepted"/> runs
    /// only if that load is carried out, once the new scene's objects exist and before any of its start hooks:
    /// the moment to hand the new scene a signal that must not outlive a load that failed.
    /// </summary>
    public void LoadScene(int buildIndex, Action? accepted)
    {
        var entry = BuildList.ByIndex(buildIndex);
        if (entry is null)
        {
            Fail($"no scene has build index {buildIndex}");
            return;
        }
        Request(() => RequireSource().Build(entry), entry.Name);
        pendingAccepted = accepted;
    }

    /// <summary>Replaces the active scene with an already built one at the next deferred point.</summary>
    public void LoadBuilt(Scene scene) => Request(() => scene, scene.Name);

    /// <summary>Loads now, outside the frame (start-up and tests). Returns false when building failed.</summary>
    public bool LoadNow(string nameOrFile)
    {
        if (BuildList.ByName(nameOrFile) is null && !File.Exists(nameOrFile) && !nameOrFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            Fail($"scene {MessageText.Quote(nameOrFile)} is not in the build list and is not a file");
            return false;
        }
        if (BuildList.ByName(nameOrFile) is { } entry) Request(() => RequireSource().Build(entry), nameOrFile);
        else Request(() => RequireSource().BuildFromFile(nameOrFile), nameOrFile);
        return RunPendingLoad();
    }

    public bool LoadNow(Scene scene)
    {
        Request(() => scene, scene.Name);
        return RunPendingLoad();
    }

    private void Request(Func<Scene> build, string description)
    {
        pending = build;
        pendingDescription = description;
        pendingAccepted = null;
    }

    private ISceneSource RequireSource() => Source ?? throw new InvalidOperationException("no scene source is set");

    private void Fail(string message)
    {
        LastError = message;
        DebugLog.Error(message);
    }

    /// <summary>
    /// Tears the active scene down now (every component deactivated, then destroyed) and leaves none active:
    /// the end of a run, so that no handler of it stays on a process-wide channel.
    /// </summary>
    public void UnloadActive()
    {
        pending = null;
        pendingDescription = null;
        pendingAccepted = null;
        if (ActiveScene is not { } old) return;
        runtime.Unload(old);
        ActiveScene = null;
    }

    /// <summary>The deferred point of the frame: carries out a requested load. False when it failed.</summary>
    internal bool RunPendingLoad()
    {
        if (pending is null) return true;
        var build = pending;
        string what = pendingDescription ?? "";
        var accepted = pendingAccepted;
        pending = null;
        pendingDescription = null;
        pendingAccepted = null;
        Scene next;
        try
        {
            next = build();
        }
        catch (ContentException e)
        {
            Fail(e.Message);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"{what}: cannot be read: {e.Message}");
            return false;
        }
        LastError = null;
        if (ActiveScene is { } old) runtime.Unload(old);
        ActiveScene = next;
        LoadCount++;
        next.SetRuntime(runtime);
        RunTrace.SceneLoaded(next.Name, next.BuildIndex);
        next.GoLive(runtime);
        accepted?.Invoke();
        Loaded?.Invoke(next);
        // Start hooks come before physics: a character that a start hook moves to its saved place never
        // touches what stands at the level's origin.
        runtime.StartLoadedScene();
        return true;
    }
}
