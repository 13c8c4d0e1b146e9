/*
 * Places the Panel template from the constructor in different levels and follows every reference
 * of its Mover and Button to the object it should reach. LevelObjects provides the ids the panel
 * asks for, and Load wraps an object list into a level file and loads it. The tests go from direct
 * placement to a template within a template, then to a set that replaces references. The Broken
 * rows each spoil one thing the panel or the level relies on.
 */
using Deadlane.Engine.Core;
using Deadlane.Engine.Scenes;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.Content;

/// <summary>
/// A shared screen's template names objects of the level that places it ({"levelRef": id}): every copy is wired
/// to its own level, and what the template names of itself still points into the copy.
/// </summary>
public sealed class LevelRefTemplateTests : IDisposable
{
    private readonly ContentFolder folder = new();

    /// <summary>
    /// The JSON refers to this class and to Pull by their names as text, so renaming either one
    /// breaks the templates without a compile error.
    /// </summary>
    public sealed class Lever : Component
    {
        public int Pulled;
        public void Pull() => Pulled++;
    }

    /// <summary>
    /// The knob has a Probe of its own on purpose of contrast: a probe reference looked up inside
    /// the copy instead of the level would land there, and the comparison with the guard's Probe
    /// would fail.
    /// </summary>
    public LevelRefTemplateTests()
    {
        // The panel's mover aims at the level's boss, hangs from the boss's head, watches the level's guard and
        // lists its own knob beside the boss; the knob's button pulls the level's lever.
        folder.Template("Panel", """
            {"name": "Panel", "components": [
                {"type": "Mover", "moveSpeed": 2, "target": {"levelRef": "boss"}, "anchor": {"levelRef": "boss", "child": "Head"},
                 "probe": {"levelRef": "guard"}, "points": [{"ref": "knob"}, {"levelRef": "boss"}]}],
             "children": [{"id": "knob", "name": "Knob", "components": [
                {"type": "Probe"},
                {"type": "Button", "OnClick": [{"Target": {"levelRef": "lever", "component": "Lever"}, "Operation": "Pull"}]}]}]}
            """);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A list without its brackets, so a test can add objects before or after it. Two Broken rows
    /// make their fault by replacing exact pieces of this text, so a change to the Head or Lever
    /// entry must be made in their Replace calls too, or they replace nothing.
    /// </summary>
    private const string LevelObjects = """
        {"id": "boss", "name": "Boss", "children": [{"name": "Head"}]},
        {"id": "guard", "name": "Guard", "components": [{"type": "Probe"}]},
        {"id": "lever", "name": "Lever", "components": [{"type": "Lever"}]}
        """;

    /// <summary>
    /// The scene is loaded but not run. A test that needs it running hands it to a runtime.
    /// </summary>
    private Scene Load(string name, string objects) =>
        folder.Content.Levels.Load(folder.Level(name, $$"""{"objects": [{{objects}}]}"""));

    [Fact]
    public void Every_copy_is_wired_to_the_level_that_places_it_and_to_its_own_objects()
    {
        var first = Load("First", LevelObjects + """, {"template": "Panel", "name": "A"}, {"template": "Panel", "name": "B"}""");
        // Here the panel comes before the objects it names, so the order within the file must not
        // matter. Without a name of its own the copy keeps the template's name, Panel.
        var second = Load("Second", """{"template": "Panel"}, """ + LevelObjects);

        foreach (var (scene, panels) in new[] { (first, new[] { "A", "B" }), (second, new[] { "Panel" }) })
        {
            var runtime = new GameRuntime(1);
            // The scene is running before the lookups, which leave activeOnly at its default. The
            // tests that never run their scene pass activeOnly: false.
            Assert.True(runtime.Scenes.LoadNow(scene));
            var boss = scene.FindByName("Boss")!;
            var lever = scene.FindByName("Lever")!.GetComponent<Lever>()!;
            foreach (string panel in panels)
            {
                var copy = scene.FindByName(panel)!;
                var knob = copy.Transform.GetChild(0).SceneObject;
                var mover = copy.GetComponent<Mover>()!;
                Assert.Same(boss, mover.target);
                Assert.Same(boss.Transform.GetChild(0), mover.anchor);
                Assert.Same(scene.FindByName("Guard")!.GetComponent<Probe>(), mover.probe);
                Assert.Equal(new[] { knob.Transform, boss.Transform }, mover.points);
                Assert.Equal(2f, mover.moveSpeed);

                // Panels A and B pull the same lever of their level, so the count is compared with
                // its value before the press: 0 to 1 for A, then 1 to 2 for B.
                int before = lever.Pulled;
                knob.GetComponent<Button>()!.Press();
                Assert.Equal(before + 1, lever.Pulled);
            }
        }

        // The shared template belongs to no level, so what it names of one is unset on it.
        var template = folder.Content.Templates.Get("Panel").GetComponent<Mover>()!;
        // points is empty although one of its two entries names the template's own knob: a list
        // that names something of the level is left out as a whole.
        Assert.Equal((null, null, null, 0), (template.target, template.anchor, template.probe, template.points.Length));
    }

    /// <summary>
    /// Within Console's set, {"ref": "lamp"} means the Console's own child, while {"levelRef":
    /// "guard"} is still passed on to the level that places the Console.
    /// </summary>
    [Fact]
    public void A_template_placed_in_a_template_leaves_its_level_references_to_the_level_unless_a_set_replaces_them()
    {
        folder.Template("Console", """
            {"name": "Console", "children": [
                {"id": "lamp", "name": "Lamp"},
                {"template": "Panel", "name": "Left"},
                {"template": "Panel", "name": "Right", "set": {"Mover": {"target": {"levelRef": "guard"}, "anchor": {"ref": "lamp"}}}}]}
            """);

        var scene = Load("Hall", LevelObjects + """, {"template": "Console", "name": "Console"}""");

        var console = scene.FindByName("Console", activeOnly: false)!;
        var left = scene.FindByName("Left", activeOnly: false)!.GetComponent<Mover>()!;
        var right = scene.FindByName("Right", activeOnly: false)!.GetComponent<Mover>()!;
        var boss = scene.FindByName("Boss", activeOnly: false)!;
        Assert.Equal((boss, boss.Transform.GetChild(0)), (left.target, left.anchor));
        Assert.Equal((scene.FindByName("Guard", activeOnly: false), console.Transform.GetChild(0)), (right.target, right.anchor));
        // The set names only target and anchor, so points keeps the panel's own wiring and starts
        // with the knob of this copy, not Left's.
        Assert.Same(scene.FindByName("Right", activeOnly: false)!.Transform.GetChild(0), right.points[0]);
    }

    /// <summary>
    /// A set written in the level uses a plain ref, since the level's objects are in the same file.
    /// </summary>
    [Fact]
    public void A_level_s_set_replaces_what_the_template_names_of_the_level()
    {
        var scene = Load("Own", LevelObjects + """, {"name": "Decoy", "id": "decoy"}, {"template": "Panel", "set": {"Mover": {"target": {"ref": "decoy"}}}}""");
        Assert.Same(scene.FindByName("Decoy", activeOnly: false), scene.FindByName("Panel", activeOnly: false)!.GetComponent<Mover>()!.target);
    }

    /// <summary>
    /// The part in brackets names the template file and the object inside it, which is 'knob' where
    /// the Button is at fault. The last two rows have no such part, because the faulty field is
    /// written in the level itself.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // objects, the start of the line after the file, what is wrong
        { """{"id": "boss", "children": [{"name": "Head"}]}, {"id": "lever", "components": [{"type": "Lever"}]}, {"template": "Panel", "id": "p"}""",
          "object 'p' (Panel.json: object 'Panel'): field 'Mover.probe'", "refers to the level's object 'guard', which no object of the level has as its id" },
        { LevelObjects.Replace("""{"name": "Head"}""", """{"name": "Hat"}""") + """, {"template": "Panel", "id": "p"}""",
          "object 'p' (Panel.json: object 'Panel'): field 'Mover.anchor'", "refers to 'boss/Head', which is not an object under 'boss'" },
        { LevelObjects.Replace("""{"type": "Lever"}""", """{"type": "Probe"}""") + """, {"template": "Panel", "id": "p"}""",
          "object 'p' (Panel.json: object 'knob'): field 'Button.OnClick[0].Target'", "refers to 'lever', which has no Lever" },
        { """{"id": "boss"}, {"id": "p", "components": [{"type": "Mover", "target": {"levelRef": "boss"}}]}""",
          "object 'p': field 'Mover.target'", "only a template may do" },
        { LevelObjects + """, {"id": "p", "components": [{"type": "Mover", "spawn": {"template": "Panel"}}]}""",
          "object 'p': field 'Mover.spawn'", "cannot be copied at run time" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_that_cannot_give_a_template_what_it_names_fails_naming_the_level_the_use_and_the_template(
        string objects, string where, string problem)
    {
        string file = folder.Level("Broken", $$"""{"objects": [{{objects}}]}""");

        var e = Assert.Throws<ContentException>(() => folder.Content.Levels.Load(file));

        // The space after the expected start makes sure the field name ends there. Passing the
        // message to Assert.True shows it in full when the check fails.
        Assert.True(e.Message.StartsWith($"{file}: {where} ", StringComparison.Ordinal), e.Message);
        Assert.Contains(problem, e.Message);
    }
}
