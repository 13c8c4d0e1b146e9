/*
 * Tests what a sound level file turns into: bound component fields, object hierarchy, resolved
 * references, names and build indexes. Most tests pass an objects array to Load, which wraps it in
 * a level called Test, writes it and returns a Scene that is not yet live. They then inspect that
 * scene directly. Tests of hooks and of the build list hand the scene or the content to a
 * GameRuntime, since hooks run only once a scene goes live there.
 */
using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tests.Content;

public sealed class LevelLoaderTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The doubled braces insert the array while single ones stay JSON. The level's name "Test" is
    /// what Scene.Name returns later.
    /// </summary>
    private Scene Load(string objects) => folder.Content.Levels.Load(folder.Level("Test", $$"""{"name": "Test", "objects": {{objects}}}"""));

    /// <summary>
    /// Inactive objects are searched too, because some tests look up objects that the file switches
    /// off. A missing name fails the test with that name instead of a later null reference.
    /// </summary>
    private static SceneObject Named(Scene scene, string name) => scene.FindByName(name, activeOnly: false) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    [Fact]
    public void Fields_of_every_kind_bind_by_their_names_in_code()
    {
        // The first object gives every field its usual form; the second covers other accepted
        // forms: a mask as a plain number, a null string and a flags value as a single string.
        var scene = Load("""
            [{"id": "p", "name": "Player", "components": [{"type": "Mover",
                "moveSpeed": 6, "lives": -2, "weight": 80.25, "armed": true, "label": "hero",
                "gait": "Crawl", "senses": ["Sight", "Smell"],
                "stick": [0.5, -1], "offset": [1, 2, 3], "tint": [0.1, 0.2, 0.3, 1],
                "turn": [0, 90, 0], "mask": ["Default", "UI"],
                "clip": "Groan", "clips": ["Bite1", "Bite2"], "icon": "Knife",
                "Speed": 2.5}]},
             {"id": "q", "components": [{"type": "Mover", "mask": 6, "label": null, "senses": "Hearing"}]}]
            """);

        var m = Named(scene, "Player").GetComponent<Mover>()!;
        Assert.Equal(6f, m.moveSpeed);
        Assert.Equal(-2, m.lives);
        Assert.Equal(80.25, m.weight);
        Assert.True(m.armed);
        Assert.Equal("hero", m.label);
        Assert.Equal(Gait.Crawl, m.gait);
        // Entries of a flags list are combined with a bitwise or.
        Assert.Equal(Senses.Sight | Senses.Smell, m.senses);
        Assert.Equal(new Vector2(0.5f, -1f), m.stick);
        Assert.Equal(new Vector3(1, 2, 3), m.offset);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1f), m.tint);
        // The three numbers of a rotation are angles in degrees, with yaw second. The comparison
        // allows a tolerance because the turn goes through floating-point trigonometry.
        Assert.True(MathX.ApproximatelyEqual(MathX.Right, Vector3.Transform(MathX.Forward, m.turn)), "a yaw of 90 turns forward to the right");
        // Default is layer 0 and UI is layer 5, so the mask is 1 + 32 = 33.
        Assert.Equal((1 << 0) | (1 << 5), m.mask.Value);
        Assert.Equal("Groan", m.clip!.Name);
        Assert.Equal(new[] { "Bite1", "Bite2" }, m.clips.Select(c => c.Name));
        Assert.Equal("Knife", m.icon!.Name);
        Assert.Equal(2.5f, m.Speed);
        // A fresh Mover still has 3 lives, which shows that the -2 came from the file and left the
        // type's default alone.
        Assert.Equal(3, new Mover().lives);

        var q = Named(scene, "Object").GetComponent<Mover>()!;
        // A number is taken as the mask's bits, not as a layer: 6 stands for layers 1 and 2.
        Assert.Equal(6, q.mask.Value);
        Assert.Null(q.label);
        Assert.Equal(Senses.Hearing, q.senses);
        Assert.Equal(1f, q.moveSpeed);
    }

    [Fact]
    public void Inherited_fields_and_properties_bind_and_unset_fields_keep_their_defaults()
    {
        var scene = Load("""[{"components": [{"type": "EyeSensor", "range": 12, "Sensitivity": 4}]}]""");

        var eye = scene.Roots[0].GetComponent<EyeSensor>()!;
        Assert.Equal(12f, eye.range);
        Assert.Equal(4, eye.Sensitivity);
        // The file does not mention fov, so 90 is the value the component starts with.
        Assert.Equal(90f, eye.fov);
    }

    [Fact]
    public void Objects_carry_name_tag_layer_pose_and_children_in_file_order()
    {
        // Layers are given once by name and once by number. For Left's world position, the
        // parent's scale makes (0, 0, 1) into (0, 0, 2), the quarter turn makes that (2, 0, 0),
        // and the parent's position (1, 2, 3) brings it to (3, 2, 3).
        var scene = Load("""
            [{"name": "Lane", "tag": "Hub", "layer": "UI", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "children": [{"name": "Left", "position": [0, 0, 1]}, {"name": "Right", "layer": 7,
                            "children": [{"name": "Tip"}]}]},
             {"name": "Sky"}]
            """);

        Assert.Equal(new[] { "Lane", "Sky" }, scene.Roots.Select(r => r.Name));
        // Objects lists the tree depth first: a parent, then each child with its descendants, then
        // the next root.
        Assert.Equal(new[] { "Lane", "Left", "Right", "Tip", "Sky" }, scene.Objects.Select(o => o.Name));
        var lane = scene.Roots[0];
        Assert.Equal("Hub", lane.Tag);
        Assert.Equal(5, lane.Layer);
        Assert.Equal(new Vector3(2, 2, 2), lane.Transform.LocalScale);
        Assert.Equal(new[] { "Left", "Right" }, lane.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(7, Named(scene, "Right").Layer);
        Assert.Same(Named(scene, "Right").Transform, Named(scene, "Tip").Transform.Parent);
        // The child's local pose is kept under the turned, scaled parent: one unit forward, turned right, scaled by 2.
        Assert.True(MathX.ApproximatelyEqual(new Vector3(3, 2, 3), Named(scene, "Left").Transform.Position));
        Assert.Equal(Tags.Untagged, scene.Roots[1].Tag);
        Assert.Equal("Test", scene.Name);
    }

    [Fact]
    public void References_resolve_forward_to_objects_transforms_and_components()
    {
        // The player refers to the hand and the zombie before either appears in the text, so
        // references can be settled only after the objects exist. The type of the field decides
        // what a ref yields: the object, its Transform or a component on it. Where the field
        // accepts any component, "component" says which.
        var scene = Load("""
            [{"id": "player", "name": "Player", "components": [{"type": "Mover",
                "target": {"ref": "zombie"}, "anchor": {"ref": "hand"},
                "probe": {"ref": "zombie"}, "anyComponent": {"ref": "zombie", "component": "Mover"},
                "targets": [{"ref": "zombie"}, {"ref": "player"}, null],
                "points": [{"ref": "hand"}, {"ref": "zombie"}],
                "probes": [{"ref": "zombie"}, {"ref": "hand"}]}],
              "children": [{"id": "hand", "name": "Hand", "components": [{"type": "Probe"}]}]},
             {"id": "zombie", "name": "Zombie", "components": [{"type": "Probe"}, {"type": "Probe", "level": 2}, {"type": "Mover"}]}]
            """);

        var player = Named(scene, "Player");
        var zombie = Named(scene, "Zombie");
        var hand = Named(scene, "Hand");
        var m = player.GetComponent<Mover>()!;
        Assert.Same(zombie, m.target);
        Assert.Same(hand.Transform, m.anchor);
        // The zombie carries two Probes, and a plain ref takes the first.
        Assert.Same(zombie.Components[0], m.probe);
        Assert.Same(zombie.GetComponent<Mover>(), m.anyComponent);
        // A null entry keeps its place in the list and is not dropped.
        Assert.Equal(new[] { zombie, player, null }, m.targets);
        Assert.Equal(new[] { hand.Transform, zombie.Transform }, m.points);
        Assert.Equal(new[] { (Probe)zombie.Components[0], hand.GetComponent<Probe>()! }, m.probes);
    }

    [Fact]
    public void A_loaded_scene_runs_no_hooks_until_it_goes_live_and_inactive_parts_stay_quiet()
    {
        var scene = Load("""
            [{"name": "Awake", "components": [{"type": "Probe"}, {"type": "Probe", "enabled": false}]},
             {"name": "Asleep", "active": false, "components": [{"type": "Probe"}],
              "children": [{"name": "AsleepChild", "components": [{"type": "Probe"}]}]},
             {"name": "Parent", "children": [{"name": "OffChild", "active": false, "components": [{"type": "Probe"}]}]}]
            """);
        // The dictionary needs distinct object names, and the cast needs every component in this
        // level to be a Probe. Parent has none and gets an empty array.
        var probes = scene.Objects.ToDictionary(o => o.Name, o => o.Components.Cast<Probe>().ToArray());
        Assert.All(probes.Values.SelectMany(p => p), p => Assert.Empty(p.Heard));
        Assert.False(scene.IsLive);

        var runtime = new GameRuntime(1);
        Assert.True(runtime.Scenes.LoadNow(scene));
        runtime.Step(1f / 60f);

        Assert.Equal(new[] { "create", "enable", "start" }, probes["Awake"][0].Heard);
        // A disabled component on an active object is created but neither enabled nor started. On
        // an inactive object, or below one, even "create" does not happen.
        Assert.Equal(new[] { "create" }, probes["Awake"][1].Heard);
        Assert.False(probes["Awake"][1].Enabled);
        Assert.Empty(probes["Asleep"][0].Heard);
        Assert.Empty(probes["AsleepChild"][0].Heard);
        Assert.Empty(probes["OffChild"][0].Heard);
        Assert.False(Named(scene, "AsleepChild").ActiveInHierarchy);
        // The child's own flag stays on; only the parent keeps it inactive.
        Assert.True(Named(scene, "AsleepChild").ActiveSelf);

        Named(scene, "Asleep").SetActive(true);
        // Activation brings the missed create and enable at once. "start" is absent because no
        // step has run since.
        Assert.Equal(new[] { "create", "enable" }, probes["AsleepChild"][0].Heard);
    }

    [Fact]
    public void Ids_are_optional_and_objects_without_a_name_are_called_Object()
    {
        // Two objects may share the default name, so a name does not identify an object the way an
        // id does.
        var scene = Load("""[{}, {"components": []}]""");
        Assert.Equal(new[] { "Object", "Object" }, scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Components_are_found_by_full_name_when_the_simple_name_is_shared()
    {
        // Twin alone would be refused as ambiguous, so the type is given with its namespace.
        var scene = Load("""[{"components": [{"type": "Deadlane.Engine.Tests.Content.Left.Twin"}]}]""");
        Assert.IsType<Left.Twin>(scene.Roots[0].Components[0]);
    }

    [Fact]
    public void A_file_outside_the_build_list_takes_its_name_from_the_file_and_no_index()
    {
        // No build list is written and the text has no name, so the file name is used and -1 marks
        // the missing index.
        string file = folder.Level("Unlisted", """{"objects": []}""");
        var scene = folder.Content.Levels.BuildFromFile(file);
        Assert.Equal("Unlisted", scene.Name);
        Assert.Equal(-1, scene.BuildIndex);
    }

    [Fact]
    public void A_runtime_loads_scenes_by_name_and_index_from_the_build_list()
    {
        // Menu has no path and is found by its name, while Level1 points to a file with a
        // different name.
        folder.Write("build.json", """{"scenes": [{"name": "Menu", "index": 0}, {"name": "Level1", "index": 1, "path": "levels/First.json"}]}""");
        folder.Level("Menu", """{"objects": [{"name": "Title", "components": [{"type": "Probe"}]}]}""");
        string first = folder.Level("First", """{"name": "First", "objects": [{"name": "Lane", "components": [{"type": "Probe"}]}]}""");
        var runtime = new GameRuntime(1);
        folder.Content.Attach(runtime);

        Assert.True(runtime.Scenes.LoadNow("Level1"));
        Assert.Equal("Level1", runtime.Scenes.ActiveSceneName);
        Assert.Equal(1, runtime.Scenes.ActiveSceneIndex);
        var lane = runtime.Scenes.ActiveScene!.FindByName("Lane")!.GetComponent<Probe>()!;
        // LoadNow has already run "start" when it returns, with no step needed.
        Assert.Equal(new[] { "create", "enable", "start" }, lane.Heard);

        runtime.Scenes.LoadScene(0);
        runtime.Step(1f / 60f);
        Assert.Equal("Menu", runtime.Scenes.ActiveSceneName);
        // The probe was kept from before the change, so it can show that the replaced scene was
        // shut down.
        Assert.Contains("disable", lane.Heard);

        var byFile = folder.Content.Levels.BuildFromFile(first);
        // The build list wins over the file: the text says First, but its path is listed as Level1
        // with index 1.
        Assert.Equal(("Level1", 1), (byFile.Name, byFile.BuildIndex));
        Assert.Same(folder.Content, runtime.Get<Deadlane.Engine.Content.GameContent>());
    }
}
