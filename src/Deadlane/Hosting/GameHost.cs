using Deadlane.Engine.Content;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Input;
using Deadlane.Engine.Storage;

namespace Deadlane.Hosting;

/// <summary>What a host is built from; every field has a default that a player's machine needs.</summary>
public sealed record HostSettings
{
    public ulong Seed { get; init; }
    /// <summary>The assets folder; null finds it (see ContentRoot.Locate).</summary>
    public string? AssetsFolder { get; init; }
    /// <summary>The saved-data store; null opens progress.db in the user's data folder.</summary>
    public IKeyValueStore? Store { get; init; }
    public IInputBackend? InputBackend { get; init; }
}

/// <summary>
/// One running game with every engine service installed, the same for the window, headless runs, tests
/// and benchmarks. Start-up order: runtime (clocks, random source, tweens), input (so the game's input
/// wrappers find it), saved-data store, content (components, data records, templates, levels, build list).
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float HeadlessFrame = 1f / 60f;

    private GameHost(GameRuntime runtime, GameContent content, InputSystem input, IKeyValueStore store)
    {
        Runtime = runtime;
        Content = content;
        Input = input;
        Store = store;
    }

    public GameRuntime Runtime { get; }
    public GameContent Content { get; }
    public InputSystem Input { get; }
    public IKeyValueStore Store { get; }

    /// <summary>What scripted <c>press</c> and <c>drag</c> actions act on; set when the UI toolkit is installed.</summary>
    public Scripting.IScriptPointer? ScriptPointer { get; set; }

    /// <summary>Builds the runtime and its services. Content faults surface when a scene or the build list is read.</summary>
    public static GameHost Create(HostSettings settings)
    {
        var runtime = new GameRuntime(settings.Seed);
        var input = InputSystem.Install(runtime, settings.InputBackend);
        var store = settings.Store ?? SqliteKeyValueStore.OpenDefault();
        runtime.Register(store);
        var content = new GameContent(ContentRoot.Locate(settings.AssetsFolder), typeof(Game.Core.GameBools).Assembly);
        content.Attach(runtime);
        return new GameHost(runtime, content, input, store);
    }

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        if (InputSystem.Current == Input) InputSystem.Current = null;
    }
}
