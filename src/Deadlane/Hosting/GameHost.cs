using Deadlane.Engine.Content;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Input;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;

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
/// wrappers find it; the UI before it), saved-data store, the render world (visibility and particles run
/// headless too), content (components, data records, the game's art, templates, levels, build list).
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float HeadlessFrame = 1f / 60f;

    private GameHost(GameRuntime runtime, GameContent content, InputSystem input, IKeyValueStore store, UiSystem ui, StickMergingBackend devices)
    {
        Ui = ui;
        this.devices = devices;
        ScriptPointer = new UiScriptPointer(ui);
        Runtime = runtime;
        Content = content;
        Input = input;
        Store = store;
    }

    private readonly StickMergingBackend devices;

    public GameRuntime Runtime { get; }
    public UiSystem Ui { get; }

    /// <summary>The backend that reads the devices (window or script); the on-screen stick is merged in after it.</summary>
    public IInputBackend? Devices
    {
        get => devices.Devices;
        set => devices.Devices = value;
    }
    public GameContent Content { get; }
    public InputSystem Input { get; }
    public IKeyValueStore Store { get; }

    /// <summary>What scripted <c>press</c> and <c>drag</c> actions act on.</summary>
    public Scripting.IScriptPointer ScriptPointer { get; }

    /// <summary>Builds the runtime and its services. Content faults surface when a scene or the build list is read.</summary>
    public static GameHost Create(HostSettings settings)
    {
        var runtime = new GameRuntime(settings.Seed);
        // The UI goes first in the input stage so the actions read this frame's on-screen stick.
        var ui = UiSystem.Install(runtime);
        var devices = new StickMergingBackend(runtime.Require<VirtualStick>()) { Devices = settings.InputBackend };
        var input = InputSystem.Install(runtime, devices);
        var store = settings.Store ?? SqliteKeyValueStore.OpenDefault();
        runtime.Register(store);
        RenderWorld.Install(runtime);
        var content = new GameContent(ContentRoot.Locate(settings.AssetsFolder), typeof(Game.Core.GameBools).Assembly);
        Game.Art.GameArt.Register(content.Assets, content.Templates);
        content.Attach(runtime);
        return new GameHost(runtime, content, input, store, ui, devices);
    }

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        if (InputSystem.Current == Input) InputSystem.Current = null;
    }
}
