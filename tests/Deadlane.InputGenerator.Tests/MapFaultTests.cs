/*
 * Runs the input wrapper generator over faulty input and checks that each fault ends in one error
 * diagnostic, no source and no exception. One theory feeds it broken map texts and compares the
 * exact message, line and column; a second covers faults of the file itself, such as unreadable
 * text, missing namespace metadata or a file name that gives no class name. A last test checks
 * that a file with another extension is passed over silently. The generator gets its text from
 * memory through GeneratorRun, so the paths here need not exist on disk.
 */
using Microsoft.CodeAnalysis;

namespace Deadlane.InputGenerator.Tests;

/// <summary>
/// A map the generator cannot make a wrapper of is one error that names the file and the place, in the words of the
/// game's own content faults; the generator writes nothing for it and never fails itself.
/// </summary>
public sealed class MapFaultTests
{
    private static readonly string MapPath = Path.Combine(Path.GetTempPath(), "deadlane-faults", Maps.FileName);

    private static string Map(string actions) => $$"""
        {
          "maps": [
            {
              "name": "Player",
              "actions": [
                {{actions}}
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Each row gives the map text, the diagnostic id, the message after the file name, and the
    /// line and column counted from 1. A missing field is placed at the object that lacks it, a bad
    /// value at the value, and a text that ends early just past its last character: {"maps": [ has
    /// 10 characters, so column 11. In the last row a map and a scheme are both named Touch, yet
    /// the one error expected is for the nameless scheme, so that shared name must not be reported.
    /// </summary>
    public static TheoryData<string, string, string, int, int> Faults => new()
    {
        { "{\n  \"maps\": [\n    {\"name\": \"Player\" \"actions\": []}\n  ]\n}", "DLIN001",
            " is not valid JSON at line 3, column 23: it has no ',' or '}' after a member of an object", 3, 23 },
        { "{\"maps\": [", "DLIN001", " is not valid JSON at line 1, column 11: it ends inside an array", 1, 11 },
        { "{\"maps\": [], \"maps\": []}", "DLIN001", " is not valid JSON at line 1, column 14: it has the key \"maps\" twice in one object", 1, 14 },
        { "{\"maps\": [{\"name\": \"P\\q\"}]}", "DLIN001", " is not valid JSON at line 1, column 22: it has the unknown escape '\\q' inside a string", 1, 22 },
        { new string('[', 100), "DLIN001", " is not valid JSON at line 1, column 66: it nests deeper than 64 levels", 1, 66 },
        { "[]", "DLIN002", " must be a JSON object with \"maps\"", 1, 1 },
        { "{\"name\": \"PlayerInput\"}", "DLIN002", ": field 'maps' is missing", 1, 1 },
        { "{\"maps\": {}}", "DLIN002", ": field 'maps' must be an array", 1, 10 },
        { "{\"maps\": [7]}", "DLIN002", ": maps[0] must be a JSON object", 1, 11 },
        { "{\"maps\": [{\"actions\": []}]}", "DLIN002", ": maps[0]: field 'name' is missing", 1, 11 },
        { "{\"maps\": [{\"name\": 7}]}", "DLIN002", ": maps[0]: field 'name' must be a string", 1, 20 },
        { "{\"maps\": [{\"name\": \"  \"}]}", "DLIN002", ": maps[0]: field 'name' is empty", 1, 20 },
        { "{\"maps\": [{\"name\": \"Player\"}, {\"name\": \"player\"}]}", "DLIN002", ": maps[1]: field 'name' 'player' is used by an earlier map", 1, 40 },
        { "{\"maps\": [{\"name\": \"Dispose\"}]}", "DLIN002", ": maps[0]: field 'name' 'Dispose' gives the C# name 'Dispose', which the wrapper already uses", 1, 20 },
        { "{\"maps\": [{\"name\": \"Player\", \"actions\": {}}]}", "DLIN002", ": maps[0]: field 'actions' must be an array", 1, 41 },
        { Map("""{"name": "Move"}, {"name": "Pa/use"}"""), "DLIN002",
            ": maps[0].actions[1]: field 'name' 'Pa/use' must not contain '/' (it separates map and action)", 6, 36 },
        { Map("""{"name": "Move"}, {"name": "move"}"""), "DLIN002", ": maps[0].actions[1]: field 'name' 'move' is used by an earlier action of map 'Player'", 6, 36 },
        { Map("""{"name": "1st"}"""), "DLIN002",
            ": maps[0].actions[0]: field 'name' '1st' gives no C# name (it needs a letter or '_' first, then letters, digits or '_')", 6, 18 },
        { Map("""{"name": "Fire Weapon"}, {"name": "FireWeapon"}"""), "DLIN002",
            ": maps[0].actions[1]: field 'name' 'FireWeapon' and the earlier action 'Fire Weapon' both give the C# name 'FireWeapon'", 6, 43 },
        { Map("""{"name": "Enable"}"""), "DLIN002",
            ": maps[0].actions[0]: field 'name' 'Enable' gives the C# name 'Enable', which the view of map 'Player' already uses", 6, 18 },
        { Map("""{"type": "Button"}"""), "DLIN002", ": maps[0].actions[0]: field 'name' is missing", 6, 9 },
        { "{\"maps\": [], \"controlSchemes\": [{\"name\": \"Keyboard&Mouse\"}, {\"name\": \"KeyboardMouse\"}]}", "DLIN002",
            ": controlSchemes[1]: field 'name' 'KeyboardMouse' and the earlier control scheme 'Keyboard&Mouse' both give the C# name 'KeyboardMouse'", 1, 70 },
        { "{\"maps\": [{\"name\": \"Touch\"}], \"controlSchemes\": [{\"name\": \"Touch\"}, {\"bindingGroup\": \"X\"}]}", "DLIN002",
            ": controlSchemes[1]: field 'name' is missing", 1, 69 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_map_is_one_error_at_its_place_and_gives_no_wrapper(string map, string id, string message, int line, int column)
    {
        var run = GeneratorRun.Over(map, MapPath);

        // Roslyn catches an exception thrown by a generator and keeps it in the run result, so a
        // crash would not fail the test by itself.
        Assert.Null(run.Result.Exception);
        Assert.Empty(run.Sources);
        var d = Assert.Single(run.Diagnostics);
        Assert.Equal(id, d.Id);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        // The message carries the bare file name, while the full path is checked on the location
        // below.
        Assert.Equal(Maps.FileName + message, d.GetMessage());
        var at = d.Location.GetLineSpan();
        Assert.Equal(MapPath, at.Path);
        Assert.Equal((line, column), (at.StartLinePosition.Line + 1, at.StartLinePosition.Character + 1));
    }

    /// <summary>
    /// The first value of a row is a label that the test matches by its exact text to build the
    /// fault. A label it does not know gives the shipped map under a good path and namespace, hence
    /// no error, and the row fails.
    /// </summary>
    public static TheoryData<string, string, string> FileFaults => new()
    {
        { "unreadable", "DLIN003", "PlayerInput.inputactions cannot be read" },
        { "no namespace", "DLIN004",
            "PlayerInput.inputactions: give its AdditionalFiles item the metadata WrapperNamespace=\"Namespace.Of.Wrapper\" and make it visible with <CompilerVisibleItemMetadata Include=\"AdditionalFiles\" MetadataName=\"WrapperNamespace\" />" },
        { "file named for no class", "DLIN005", "2Players.inputactions: the wrapper class is named after the file, and '2Players' is no C# name" },
        { "file named for a keyword", "DLIN005", "class.inputactions: the wrapper class is named after the file, and 'class' is no C# name" },
    };

    [Theory]
    [MemberData(nameof(FileFaults))]
    public void A_map_file_that_cannot_give_a_wrapper_is_one_error_naming_the_file(string fault, string id, string message)
    {
        string folder = Path.GetDirectoryName(MapPath)!;
        string path = fault switch
        {
            "file named for no class" => Path.Combine(folder, "2Players.inputactions"),
            "file named for a keyword" => Path.Combine(folder, "class.inputactions"),
            _ => MapPath,
        };
        // One input is spoilt per row and the others stay good, so the single error can come only
        // from the fault named. A null text makes MapFile return no source text, and a null
        // namespace leaves the metadata key out.
        var run = GeneratorRun.Over(fault == "unreadable" ? null : Maps.Shipped, path, fault == "no namespace" ? null : GeneratorRun.Namespace);

        Assert.Null(run.Result.Exception);
        Assert.Empty(run.Sources);
        var d = Assert.Single(run.Diagnostics);
        Assert.Equal((id, DiagnosticSeverity.Error, message), (d.Id, d.Severity, d.GetMessage()));
        // These faults concern the file as a whole, so the rows hold no line or column and only
        // the path is compared.
        Assert.Equal(path, d.Location.GetLineSpan().Path);
    }

    [Fact]
    public void Files_that_are_not_maps_are_left_alone()
    {
        // The text is not valid JSON, so reading this file as a map would report DLIN001.
        var run = GeneratorRun.Over("not a map at all", Path.Combine(Path.GetDirectoryName(MapPath)!, "notes.txt"));

        Assert.Empty(run.Diagnostics);
        Assert.Empty(run.Sources);
    }
}
