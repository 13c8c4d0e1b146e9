using Deadlane.Engine.Ads;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Content;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Input;
using Deadlane.Engine.Navigation;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.Settings;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game;
using Deadlane.Game.Audio;
using Deadlane.Game.Flow.Settings;

namespace Deadlane.Hosting;

/// <summary>
/// One running game with every engine service installed, the same for the window, headless runs, tests
/// and benchmarks. Start-up order: runtime (clocks, random source, tweens), the UI, input, the ad network, audio
/// (each into its slot of the frame, see FrameSlot: the order of these calls does not decide the frame's), the player's settings (which set the volume
/// and the UI scale on those services and save changes to the settings file), saved-data store (with the player's notice of whether progress is saved,
/// and checkpoints at scene loads, pauses and quitting; see SavedDataHooks), physics, navigation, content
/// (components, data records, templates, levels, build list), animation, then the render world, whose particles
/// and visibility follow animation in the late stage (they run headless too). Then the game installs itself, in
/// one call (<see cref="GameModule.Install"/>): its layers, components, templates, art, sound bank and its own
/// settings. Last the content is attached and the runtime becomes the current one (GameRuntime.Current) until Dispose.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float HeadlessFrame = 1f / 60f;

    private GameHost(GameRuntime runtime, GameContent content, InputSystem input, IKeyValueStore store, UiSystem ui, StickMergingBackend devices,
        AudioService audio, AdService ads, PlayerSettings playerSettings)
    {
        Ads = ads;
        Settings = playerSettings;
        GameSettingsService = runtime.Require<GameSettingsService>();
        Audio = audio;
        Sounds = runtime.Require<SoundBank>();
        Ui = ui;
        this.devices = devices;
        ScriptPointer = new UiScriptPointer(ui, ads);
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
    public AudioService Audio { get; }
    public AdService Ads { get; }

    /// <summary>The engine's part of the player's settings as the game changes them (the window hooks its full screen in).</summary>
    public PlayerSettings Settings { get; }

    /// <summary>The game's own part of the player's settings: ad-free, the joystick's side, the cues.</summary>
    public GameSettingsService GameSettingsService { get; }

    /// <summary>The game's synthesised clips, the catalog's source of every clip content names.</summary>
    public SoundBank Sounds { get; }

    /// <summary>What scripted <c>press</c> and <c>drag</c> actions act on.</summary>
    public Scripting.IScriptPointer ScriptPointer { get; }

    /// <summary>Builds the runtime and its services. Content faults surface when a scene or the build list is read.</summary>
    public static GameHost Create(HostSettings settings)
    {
        var runtime = new GameRuntime(settings.Seed);
        runtime.Register(ProgramVersion.Of(typeof(GameHost).Assembly));
        var ui = UiSystem.Install(runtime);
        var devices = new StickMergingBackend(runtime.Require<VirtualStick>()) { Devices = settings.InputBackend };
        var input = InputSystem.Install(runtime, devices);
        var ads = AdService.Install(runtime, settings.Ads);
        UiFocus.Install(runtime);
        var audio = AudioService.Install(runtime, settings.AudioBackend);
        var playerSettings = PlayerSettings.Install(runtime, settings.Player, settings.SettingsFile);
        var store = settings.Store ?? SqliteKeyValueStore.OpenDefault();
        runtime.Register(store);
        var notice = new PlayerNotice();
        runtime.Register(notice);
        if (store is SqliteKeyValueStore file) SavedDataHooks.Attach(runtime, file, notice);
        var physics = PhysicsWorld.Install(runtime);
        NavigationWorld.Install(runtime);
        var content = new GameContent(ContentRoot.Locate(settings.AssetsFolder));
        // One set of layer names for the levels and the collision matrix; the game adds its own.
        physics.CollisionMatrix.Names = content.Layers;
        InstallAnimation(runtime, content);
        RenderWorld.Install(runtime);
        // The ad network's settings, when given, say whether the run is ad-free: they were made from the player's choice.
        GameModule.Install(runtime, content, settings.Game with { AdFree = settings.Ads?.AdvertsOff ?? settings.Game.AdFree });
        runtime.Require<GameSettingsService>().GuideInRun = settings.Guide;
        runtime.Require<GameSettingsService>().CaptionsInRun = settings.Captions;
        content.Attach(runtime);
        GameModule.AttachFocus(runtime);
        // The game's static entry points (NavMesh, a wrapper made without a system) reach this runtime until Dispose.
        runtime.MakeCurrent();
        return new GameHost(runtime, content, input, store, ui, devices, audio, ads, playerSettings);
    }

    /// <summary>Loads assets/animation once and lets levels name controllers and override sets by name.</summary>
    private static void InstallAnimation(GameRuntime runtime, GameContent content)
    {
        AnimationSystem.Install(runtime);
        string folder = Path.Combine(content.Root.AssetsFolder, "animation");
        var library = Directory.Exists(folder) ? AnimationLibrary.LoadFolder(folder) : new AnimationLibrary();
        runtime.Register(library);
        content.ValueReaders.Add<AnimatorControllerAsset>((v, site) => NamedAnimation(v, site, library.FindControllerAsset));
        content.ValueReaders.Add<AnimatorOverrideController>((v, site) => NamedAnimation(v, site, library.FindOverride));
        content.ValueReaders.Add<AnimatorController>((v, site) => NamedAnimation(v, site, library.FindController));
    }

    private static T NamedAnimation<T>(System.Text.Json.JsonElement v, ContentValueSite site, Func<string, T?> find) where T : class
    {
        if (v.ValueKind != System.Text.Json.JsonValueKind.String) throw site.Fail($"expects the name of an animation {typeof(T).Name}");
        string name = v.GetString()!;
        return find(name) ?? throw site.Fail($"names no animation {typeof(T).Name}: {MessageText.Quote(name)}");
    }

    /// <summary>
    /// Ends the game: the scene is torn down (its handlers leave every channel), the services close, and the
    /// runtime stops being the current one, so a host made after this one never reaches it.
    /// </summary>
    public void Dispose()
    {
        Runtime.Scenes.UnloadActive();
        (Store as IDisposable)?.Dispose();
        Runtime.ClearCurrent();
    }
}
