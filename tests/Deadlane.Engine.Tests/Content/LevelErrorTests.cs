/*
 * Feeds faulty levels, templates and JSON to the level loader and checks the wording of the
 * ContentException that comes back. The constructor first writes a sound template, two data assets
 * and name lookups for sprites and particle recipes, so a row can fail on the one thing it gets
 * wrong. Most cases write a file, call Levels.Load on its path and compare the message with that
 * path. The last test goes through a GameRuntime instead, where a failed load must end up in
 * LastError while the old scene stays active.
 */
using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Core;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Tests.Content;

/// <summary>
/// xUnit builds a new instance for each test and each theory row and disposes it afterwards. Every
/// case therefore has its own folder object, and the constructor's files are written again before
/// each one.
/// </summary>
public sealed class LevelErrorTests : IDisposable
{
    /// <summary>
    /// Level and Template return the path of the file they wrote. The tests keep that path because
    /// the messages are expected to begin with it.
    /// </summary>
    private readonly ContentFolder folder = new();

    public LevelErrorTests()
    {
        // The rows that place Zombie depend on its shape: it has a Mover to override but no
        // Holder, and the id 'head' exists only inside the template. Adding a Holder here, or
        // dropping the Mover, would change which fault those rows hit.
        folder.Template("Zombie", """
            {"name": "Zombie", "components": [{"type": "Mover", "target": {"ref": "head"}}],
             "children": [{"id": "head", "name": "Head", "components": [{"type": "Probe"}]}]}
            """);
        // Sounds has the type that Holder.sounds accepts. It serves as the good first entry in the
        // moreSounds row, so that the fault is found at index 1.
        folder.Data("Sounds", """{"type": "SoundSet", "clips": ["Groan"]}""");
        // A well-formed asset of the wrong type for Holder.sounds, which keeps "unknown asset" and
        // "asset of another type" as two separate faults.
        folder.Data("Numbers", """{"type": "Numbers", "count": 2, "title": "n"}""");
        // Pictures are known by name once something supplies them: any other name is a fault.
        folder.Content.Assets.SetSource<Sprite>(name => name == "Heart" ? new Sprite(name, Picture.Plain) : null);
        // So are particle recipes.
        folder.Content.Assets.SetSource<ParticleRecipe>(name => name == "Sparks" ? Sparks : null);
    }

    /// <summary>
    /// Shared by all cases, as it is only looked up by name. The lookup compares with ==, so
    /// 'sparks' in lower case finds nothing, and one row relies on that.
    /// </summary>
    private static readonly ParticleRecipe Sparks = new("Sparks", 0.5f, new ParticleLayer(6, 0f, ParticleDirection.Sphere, 0f, 0f,
        new(1f, 2f), new(0.2f, 0.4f), new(0.05f, 0.05f), new(0.01f, 0.01f), Vector4.One, Vector4.Zero, 0f, 0f));

    /// <summary>
    /// Called by xUnit after each case, whether it passed or failed.
    /// </summary>
    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each row holds a complete objects array and three fragments that the message must contain.
    /// An object is named by its id, or by its path of names when it has none, as in 'Root/Arm'.
    /// List positions count from zero: in ["Sight", "Taste"] the first entry is accepted, so the
    /// fault is at Mover.senses[1]. Ids must be unique in the whole file and not just among
    /// siblings, and a ref inside a set is looked up in the level, so Zombie's own 'head' is not
    /// found.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // objects, where, field, problem
        { """[{"id": "p", "components": [{"type": "NoSuch"}]}]""", "object 'p'", "components[0].type", "'NoSuch' is not a known component type" },
        { """[{"id": "p", "components": [{"type": "Twin"}]}]""", "object 'p'", "components[0].type", "names more than one component type" },
        { """[{"id": "p", "components": [{"speed": 1}]}]""", "object 'p'", "components[0].type", "is missing" },
        { """[{"id": "p", "components": [{"type": "Mover", "moveSped": 6}]}]""", "object 'p'", "Mover.moveSped", "is not a field of Mover" },
        { """[{"id": "p", "components": [{"type": "Mover", "Computed": 6}]}]""", "object 'p'", "Mover.Computed", "is not a field of Mover" },
        { """[{"id": "p", "components": [{"type": "Mover", "fixedValue": 6}]}]""", "object 'p'", "Mover.fixedValue", "is not a field of Mover" },
        { """[{"id": "p", "components": [{"type": "Mover", "moveSpeed": "fast"}]}]""", "object 'p'", "Mover.moveSpeed", "expects a number, got the string 'fast'" },
        { """[{"id": "p", "components": [{"type": "Mover", "lives": 2.5}]}]""", "object 'p'", "Mover.lives", "expects a whole number" },
        { """[{"id": "p", "components": [{"type": "Mover", "armed": 1}]}]""", "object 'p'", "Mover.armed", "expects true or false" },
        { """[{"id": "p", "components": [{"type": "Mover", "moveSpeed": null}]}]""", "object 'p'", "Mover.moveSpeed", "cannot be null" },
        { """[{"id": "p", "components": [{"type": "Mover", "gait": "Sprint"}]}]""", "object 'p'", "Mover.gait", "'Sprint' is not one of Gait" },
        { """[{"id": "p", "components": [{"type": "Mover", "senses": ["Sight", "Taste"]}]}]""", "object 'p'", "Mover.senses[1]", "'Taste' is not one of Senses" },
        { """[{"id": "p", "components": [{"type": "Mover", "offset": [1, 2]}]}]""", "object 'p'", "Mover.offset", "expects an array of 3 numbers" },
        { """[{"id": "p", "components": [{"type": "Mover", "mask": ["Default", "Lava"]}]}]""", "object 'p'", "Mover.mask[1]", "'Lava' is not a layer" },
        { """[{"id": "p", "components": [{"type": "Mover", "target": {"ref": "ghost"}}]}]""", "object 'p'", "Mover.target", "refers to 'ghost', which no object in this file has" },
        { """[{"id": "p", "components": [{"type": "Mover", "target": "q"}]}]""", "object 'p'", "Mover.target", "expects {\"ref\": id}" },
        { """[{"id": "p", "components": [{"type": "Mover", "target": {"ref": "p", "extra": 1}}]}]""", "object 'p'", "Mover.target", "has 'extra'" },
        { """[{"id": "p", "components": [{"type": "Mover", "targets": [{"ref": "p"}, {"ref": "ghost"}]}]}]""", "object 'p'", "Mover.targets[1]", "'ghost'" },
        { """[{"id": "p", "components": [{"type": "Mover", "probe": {"ref": "p"}}]}]""", "object 'p'", "Mover.probe", "refers to 'p', which has no Probe" },
        { """[{"id": "p", "components": [{"type": "Mover", "probe": {"ref": "p", "component": "Mover"}}]}]""", "object 'p'", "Mover.probe", "a Mover is not one" },
        { """[{"id": "p", "components": [{"type": "Mover", "anyComponent": {"ref": "p", "component": "Nope"}}]}]""", "object 'p'", "Mover.anyComponent", "'Nope' is not a known component type" },
        { """[{"id": "p", "components": [{"type": "Mover", "spawn": {"template": "Skeleton"}}]}]""", "object 'p'", "Mover.spawn", "'Skeleton' is not a known template" },
        { """[{"id": "p", "components": [{"type": "Mover", "icon": "Hart"}]}]""", "object 'p'", "Mover.icon", "no Sprite is named 'Hart'" },
        { """[{"id": "p", "components": [{"type": "Mover", "icon": ""}]}]""", "object 'p'", "Mover.icon", "an empty name names no Sprite" },
        { """[{"id": "p", "components": [{"type": "ParticleEffect", "Kind": "Sprak"}]}]""", "object 'p'", "ParticleEffect.Kind", "no ParticleRecipe is named 'Sprak'" },
        { """[{"id": "p", "components": [{"type": "ParticleEffect", "Kind": "sparks"}]}]""", "object 'p'", "ParticleEffect.Kind", "no ParticleRecipe is named 'sparks'" },
        { """[{"id": "p", "components": [{"type": "ParticleEffect", "Kind": 2}]}]""", "object 'p'", "ParticleEffect.Kind", "expects the name of a ParticleRecipe" },
        { """[{"id": "p", "components": [{"type": "ParticleEffect", "PlayOnAwake": false}]}]""", "object 'p'", "ParticleEffect.Kind", "must be set" },
        { """[{"id": "p", "components": [{"type": "Refusing", "Limit": -1}]}]""", "object 'p'", "Refusing.Limit", "was refused: the limit cannot be negative" },
        { """[{"id": "p", "components": [{"type": "Holder", "sounds": {"asset": "Missing"}}]}]""", "object 'p'", "Holder.sounds", "'Missing' is not a known data asset" },
        { """[{"id": "p", "components": [{"type": "Holder", "sounds": {"asset": "Numbers"}}]}]""", "object 'p'", "Holder.sounds", "'Numbers' is a Numbers" },
        { """[{"id": "p", "components": [{"type": "Holder", "moreSounds": [{"asset": "Sounds"}, "Sounds"]}]}]""", "object 'p'", "Holder.moreSounds[1]", "expects {\"asset\": name}" },
        { """[{"id": "p"}, {"id": "p"}]""", "object 'p'", "id", "'p' is used by another object" },
        { """[{"name": "Root", "children": [{"name": "Arm", "id": "root"}]}, {"id": "root"}]""", "object 'root'", "id", "is used by another object" },
        { """[{"id": "t", "template": "Skeleton"}]""", "object 't'", "template", "'Skeleton' is not a known template" },
        { """[{"id": "p", "layer": "Lava"}]""", "object 'p'", "layer", "'Lava' is not a layer" },
        { """[{"id": "p", "layer": 40}]""", "object 'p'", "layer", "layer number 0..31" },
        { """[{"id": "p", "positon": [0, 0, 1]}]""", "object 'p'", "positon", "is not a property of an object" },
        { """[{"id": "p", "set": {}}]""", "object 'p'", "set", "is only for a template use" },
        { """[{"id": "p", "position": [0, "up", 0]}]""", "object 'p'", "position[1]", "expects a number" },
        { """[{"id": "p", "active": "yes"}]""", "object 'p'", "active", "expects true or false" },
        { """[{"name": "Root", "children": [{"name": "Arm", "components": [{"type": "Mover", "lives": true}]}]}]""", "object 'Root/Arm'", "Mover.lives", "expects a whole number" },
        { """[{"name": "Root", "children": [{"name": "Arm"}, 5]}]""", "Root/children[1]", "", "expects an object, got the number 5" },
        { """[{"id": "z", "template": "Zombie", "set": {"Mover": {"nope": 1}}}]""", "object 'z'", "Mover.nope", "is not a field of Mover" },
        { """[{"id": "z", "template": "Zombie", "set": {"Holder": {"count": 1}}}]""", "object 'z'", "set.Holder", "the template 'Zombie' has no Holder" },
        { """[{"id": "z", "template": "Zombie", "set": {"Mover": {"target": {"ref": "head"}}}}]""", "object 'z'", "Mover.target", "refers to 'head', which no object in this file has" },
    };

    /// <summary>
    /// The fragments are checked separately, so a row does not have to spell out the whole message.
    /// Only the start of the line, the file path, is fixed for every row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_fails_with_one_line_naming_the_file_the_object_and_the_field(string objects, string where, string field, string problem)
    {
        // With two dollar signs only {{objects}} is filled in, and the single braces stay as JSON.
        // The row brings its own square brackets.
        string file = folder.Level("Broken", $$"""{"name": "Broken", "objects": {{objects}}}""");

        // Load has to throw a ContentException itself: Assert.Throws rejects other exception
        // types, even derived ones.
        var e = Assert.Throws<ContentException>(() => folder.Content.Levels.Load(file));

        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(where, e.Message);
        // The row with the number 5 among the children has no field to name, since the entry is
        // not an object at all. Its place is given by the path Root/children[1] instead, so this
        // check is skipped.
        if (field.Length > 0) Assert.Contains($"field '{field}'", e.Message);
        Assert.Contains(problem, e.Message);
        // One fault must stay one line, even where the message quotes a value from the file.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Lines and columns are reported counting from 1. On the third line two spaces, {"name": and
    /// "B" with the spaces between them fill columns 1 to 15, so the quote that opens "tag", where
    /// a comma was due, is at column 16.
    /// </summary>
    [Fact]
    public void Bad_json_names_the_file_and_the_line()
    {
        string file = folder.Level("Broken", "{\"objects\": [\n  {\"name\": \"A\"},\n  {\"name\": \"B\" \"tag\": \"Player\"}\n]}");

        var e = Assert.Throws<ContentException>(() => folder.Content.Levels.Load(file));

        Assert.StartsWith(file + " is not valid JSON at line 3, column 16:", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// These faults concern the level as a whole, so no object is named. The expected text is
    /// complete and is compared for equality, which means a change of wording in the loader has to
    /// be repeated here.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": {}}""", "field 'objects' expects an array of objects, got an object")]
    [InlineData("""{"name": "L"}""", "field 'objects' is missing")]
    [InlineData("""{"objects": [], "lights": 2}""", "field 'lights' is not a property of a level")]
    [InlineData("""[]""", "expects a level object, got an array of 0")]
    public void A_level_without_the_level_shape_is_refused(string json, string problem)
    {
        string file = folder.Level("Shape", json);
        var e = Assert.Throws<ContentException>(() => folder.Content.Levels.Load(file));
        Assert.Equal(problem.StartsWith("field") ? $"{file}: {problem}" : $"{file} {problem}", e.Message);
    }

    [Fact]
    public void A_missing_level_file_is_one_line_naming_it()
    {
        // The path is put together by hand because folder.Level would create the file.
        string file = Path.Combine(folder.Assets, "levels", "Nowhere.json");
        var e = Assert.Throws<ContentException>(() => folder.Content.Levels.Load(file));
        Assert.Equal($"{file} does not exist", e.Message);
    }

    /// <summary>
    /// The level is well formed and only uses the bad template, so the message must begin with the
    /// template's path and not the level's. The template gives no name, and its object is reported
    /// under the template's own name, 'Broken'.
    /// </summary>
    [Fact]
    public void A_fault_in_a_used_template_names_the_template_file()
    {
        string template = folder.Template("Broken", """{"components": [{"type": "Mover", "moveSpeed": "x"}]}""");
        string file = folder.Level("UsesBroken", """{"objects": [{"template": "Broken"}]}""");

        var e = Assert.Throws<ContentException>(() => folder.Content.Levels.Load(file));

        Assert.StartsWith(template + ": object 'Broken': field 'Mover.moveSpeed'", e.Message);
    }

    /// <summary>
    /// Uses the runtime's scene manager rather than the loader, because what matters here is the
    /// state left behind: the active scene, its components and the recorded error.
    /// </summary>
    [Fact]
    public void A_failed_load_keeps_the_running_scene()
    {
        // The build list and both level files are in place before Attach, so that the runtime can
        // load them by the names Good and Bad.
        folder.Write("build.json", """[{"name": "Good", "index": 0}, {"name": "Bad", "index": 1}]""");
        folder.Level("Good", """{"objects": [{"id": "p", "components": [{"type": "Probe"}]}]}""");
        string bad = folder.Level("Bad", """{"objects": [{"id": "q", "components": [{"type": "Probe", "level": "high"}]}]}""");
        var runtime = new GameRuntime(1);
        folder.Content.Attach(runtime);
        Assert.True(runtime.Scenes.LoadNow("Good"));
        var good = runtime.Scenes.ActiveScene!;
        // The object has an id but no name, and is found under the name "Object". The id 'p' is
        // not what FindByName looks for.
        var probe = good.FindByName("Object")!.GetComponent<Probe>()!;

        // The step after the request gives the load its chance to run. Neither call is expected to
        // throw: the failure is read from LastError below.
        runtime.Scenes.LoadScene("Bad");
        runtime.Step(1f / 60f);

        Assert.Same(good, runtime.Scenes.ActiveScene);
        Assert.True(probe.IsActive);
        // The list is compared exactly. If the failed load had stopped or restarted the old scene,
        // any further hook the probe recorded would show up as an extra entry.
        Assert.Equal(new[] { "create", "enable", "start" }, probe.Heard);
        Assert.Equal($"{bad}: object 'q': field 'Probe.level' expects a whole number, got the string 'high'", runtime.Scenes.LastError);
    }
}
