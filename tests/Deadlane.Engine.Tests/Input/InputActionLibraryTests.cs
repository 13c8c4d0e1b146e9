/*
 * Writes input maps into a ContentFolder and loads them through InputActionLibrary, checking the
 * error text, the caching of what was read and the choice of library for an input system. The
 * first tests build a library directly on the input folder. The last one attaches content to a
 * runtime and follows the library from there to InputActionLibrary.For.
 */
using Deadlane.Engine.Content;
using Deadlane.Engine.Core;
using Deadlane.Engine.Input;
using Deadlane.Engine.Scenes;
using Deadlane.Engine.Tests.Content;

namespace Deadlane.Engine.Tests.Input;

/// <summary>Input maps read from an assets folder's input/ by file name, and how a wrapper finds the folder of its game.</summary>
[Collection("Static state")]
public sealed class InputActionLibraryTests : IDisposable
{
    private const string FileName = "Controls.inputactions";
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Every read of this property makes a new library that has read nothing yet. Tests about
    /// caching must keep one in a local variable.
    /// </summary>
    private InputActionLibrary Library => new(Path.Combine(folder.Assets, "input"));

    private string MapFile => Path.Combine(folder.Assets, "input", FileName);

    /// <summary>
    /// A null text means that no file is written, and the last value is what must follow directly
    /// after the path. The cut-off JSON is 10 characters long, so its fault is at column 11, just
    /// past the end.
    /// </summary>
    public static TheoryData<string, string?, string> Faults => new()
    {
        { "missing", null, " does not exist" },
        { "a folder", null, " is a folder, not a file" },
        { "not JSON", "{\"maps\": [", " is not valid JSON at line 1, column 11: " },
        { "a stick on a button", InputTestAssets.Asset(
            """[{"name": "Pause", "type": "Button"}]""", """[{"path": "<Gamepad>/leftStick", "action": "Pause"}]"""), ": maps[0].bindings[0]: field 'path' " },
        { "an unknown field", InputTestAssets.Asset("""[{"name": "Move", "speed": 2}]""", "[]"), ": maps[0].actions[0]: field 'speed' is not known here" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_missing_or_bad_map_is_one_line_naming_the_file_by_its_full_path_and_the_place(string fault, string? text, string expected)
    {
        // A directory with the map's file name takes the place of the file. For "missing" neither
        // branch runs.
        if (fault == "a folder") Directory.CreateDirectory(MapFile);
        else if (text is not null) folder.Write($"input/{FileName}", text);

        var e = Assert.Throws<ContentException>(() => Library.Load(FileName));

        Assert.Equal(MapFile, e.File);
        Assert.StartsWith(MapFile + expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_map_is_read_once_and_every_load_builds_a_new_asset_from_it()
    {
        folder.Write($"input/{FileName}", InputTestAssets.Controls());
        var library = Library;
        var system = new InputSystem();
        var first = library.Load(FileName, system);

        // A change to the file while the game runs is not seen: every wrapper of a run has the same map.
        folder.Write($"input/{FileName}", InputTestAssets.Asset());
        var second = library.Load(FileName, system);

        Assert.NotSame(first, second);
        // Both assets have a Pause action, but not the same object, so wrappers do not share
        // action state through the library.
        Assert.NotSame(first.FindAction("Pause"), second.FindAction("Pause"));
        Assert.NotNull(second.FindAction("Pause"));
        Assert.Equal(MapFile, second.SourceName);
        Assert.Same(system, second.System);
        // A new library on the same folder finds no Pause, which proves that the file did change
        // and that the second load above came from memory.
        Assert.Null(new InputActionLibrary(library.Folder).Load(FileName).FindAction("Pause"));
    }

    /// <summary>
    /// Only a successful read is kept. The same library must therefore be used for both loads, or
    /// the test would show nothing.
    /// </summary>
    [Fact]
    public void A_map_that_failed_is_read_again_at_the_next_load()
    {
        folder.Write($"input/{FileName}", "{\"maps\": [");
        var library = Library;
        Assert.Throws<ContentException>(() => library.Load(FileName));

        folder.Write($"input/{FileName}", InputTestAssets.Controls());
        Assert.NotNull(library.Load(FileName).FindAction("Player/Pause"));
    }

    [Fact]
    public void Attached_content_gives_its_input_system_the_maps_of_its_input_folder_and_wrappers_find_them_through_it()
    {
        folder.Write("build.json", """{"scenes": [{"name": "Menu", "index": 0}]}""");
        var runtime = new GameRuntime();
        var input = InputSystem.Install(runtime);
        // Checked before Attach, to show that attaching is what supplies the maps.
        Assert.Null(input.Maps);

        folder.Content.Attach(runtime);

        Assert.Same(folder.Content.InputMaps, input.Maps);
        Assert.Same(folder.Content.InputMaps, runtime.Get<InputActionLibrary>());
        Assert.Equal(Path.Combine(folder.Assets, "input"), input.Maps!.Folder);
        Assert.Same(input.Maps, InputActionLibrary.For(input));
        runtime.MakeCurrent();
        try
        {
            // With no system given, the library comes from the current runtime. A system that has
            // no maps does not fall back on that runtime, as the next check shows.
            Assert.Same(input.Maps, InputActionLibrary.For(null));
            // A bare system (a test's, or one made before any content) reads the assets this process finds.
            Assert.Equal(ContentRoot.Locate().InputFolder, InputActionLibrary.For(new InputSystem()).Folder);
        }
        finally
        {
            // Must happen even when a check fails, and the last assertion needs it too: with
            // nothing current, null leads to the located assets folder.
            runtime.ClearCurrent();
        }
        Assert.Equal(ContentRoot.Locate().InputFolder, InputActionLibrary.For(null).Folder);
    }
}
