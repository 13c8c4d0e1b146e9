using System.Reflection;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Core;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Content;

/// <summary>
/// Everything content is made of, for one assets folder: the component types it may name, the engine assets
/// it names by string, its data assets, templates and levels, and the build list.
/// Start-up: <c>var content = new GameContent(ContentRoot.Locate(option), gameAssembly);</c> then fill
/// <see cref="Assets"/>, register template builders and value readers, then <see cref="Attach"/> it to the
/// runtime and load a scene by name with <c>runtime.Scenes.LoadNow(name)</c>.
/// Contract: libraries read their files lazily, once; <see cref="BuildList"/> is read on first use and a
/// bad or missing build.json is one <see cref="ContentException"/> line.
/// </summary>
public sealed class GameContent
{
    private BuildList? buildList;

    public GameContent(ContentRoot root, params Assembly[] assemblies)
    {
        Root = root;
        Components = new ComponentRegistry();
        Data = new DataAssetLibrary(this);
        Templates = new TemplateLibrary(this);
        Levels = new LevelLoader(this);
        InputMaps = new InputActionLibrary(root.InputFolder);
        AddAssembly(typeof(GameContent).Assembly);
        foreach (var a in assemblies) AddAssembly(a);
    }

    public ContentRoot Root { get; }
    public ComponentRegistry Components { get; }
    public AssetCatalog Assets { get; } = new();
    public ContentValueReaders ValueReaders { get; } = new();

    /// <summary>The physics layers levels and templates name; the game defines its own when it installs itself.</summary>
    public LayerNames Layers { get; } = new();
    public DataAssetLibrary Data { get; }
    public TemplateLibrary Templates { get; }
    public LevelLoader Levels { get; }

    /// <summary>What the load under way has made so far (see <see cref="ContentLimits.MaxObjectsPerLoad"/>).</summary>
    internal LoadTally Tally { get; } = new();

    /// <summary>The input action maps of assets/input/, read by file name when a wrapper is made.</summary>
    public InputActionLibrary InputMaps { get; }

    /// <summary>The scenes of assets/build.json in index order.</summary>
    public BuildList BuildList => buildList ??= BuildList.Load(Root.BuildListFile);

    internal BuildList? TryGetBuildList() => buildList ?? (File.Exists(Root.BuildListFile) ? BuildList : null);

    /// <summary>Lets content name the component and data asset types of <paramref name="assembly"/>.</summary>
    public void AddAssembly(Assembly assembly)
    {
        Components.AddAssembly(assembly);
        Data.AddAssembly(assembly);
    }

    /// <summary>
    /// Makes the runtime load scenes from this content: its scene source becomes <see cref="Levels"/>, its
    /// build list this content's, and the content and its libraries are registered as runtime services. Its input
    /// system, if one is installed, reads its maps from <see cref="InputMaps"/>.
    /// </summary>
    public void Attach(GameRuntime runtime)
    {
        runtime.Scenes.BuildList = BuildList;
        runtime.Scenes.Source = Levels;
        runtime.Register(this);
        runtime.Register(Assets);
        runtime.Register(Data);
        runtime.Register(Templates);
        runtime.Register(InputMaps);
        if (runtime.Get<InputSystem>() is { } input) input.Maps = InputMaps;
    }
}
