/*
 * Tests templates: reusable object trees that come from JSON files or from code, and that levels,
 * other templates and the running game copy. The constructor writes a Zombie template whose mover
 * refers to objects inside the template. The tests then check two things again and again: that
 * references in a copy point into that same copy, and that neither overrides nor copying change
 * the template. The remaining tests cover registration from code, templates built on templates,
 * and the refusal of rings.
 */
using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    private readonly ContentFolder folder = new();

    /// <summary>
    /// The root's id comes after the components that refer to it, so the order of properties must
    /// not matter. No name is given, and copies are therefore called Zombie after the template.
    /// </summary>
    public TemplateTests()
    {
        // The zombie's mover aims at its own head; the head's probe knows the root.
        folder.Template("Zombie", """
            {"tag": "Enemy", "position": [0, 0, 5], "components": [
                {"type": "Mover", "moveSpeed": 3, "target": {"ref": "head"}, "probe": {"ref": "head"},
                 "points": [{"ref": "head"}, {"ref": "root"}]}],
             "id": "root",
             "children": [{"id": "head", "name": "Head", "position": [0, 1.7, 0], "components": [{"type": "Probe", "level": 1}]}]}
            """);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_template_use_copies_the_template_and_applies_its_overrides()
    {
        // z1 overrides nearly everything and z2 nothing, so z2 shows whether an override leaks.
        // Entries under "set" are keyed by component type, and their refs are looked up among the
        // level's ids, as with "player".
        var scene = folder.Content.Levels.Load(folder.Level("L", """
            {"objects": [
              {"id": "player", "name": "Player", "components": [{"type": "Mover", "target": {"ref": "z1"}, "anyComponent": {"ref": "z2", "component": "Mover"}}]},
              {"template": "Zombie", "id": "z1", "name": "Zombie 1", "position": [0, 0, 30], "rotation": [0, 180, 0], "scale": [1, 2, 1],
               "tag": "Boss", "layer": "UI", "active": false,
               "set": {"Mover": {"moveSpeed": 9, "anchor": {"ref": "player"}}, "Probe": {"level": 4, "enabled": false}}},
              {"template": "Zombie", "id": "z2"}
            ]}
            """));

        var z1 = scene.FindByName("Zombie 1", activeOnly: false)!;
        // Taken by position, since this use gives no name and its name is itself under test.
        var z2 = scene.Roots[2];
        Assert.Equal("Zombie", z2.Name);
        Assert.Equal((new Vector3(0, 0, 30), new Vector3(1, 2, 1), "Boss", 5, false),
            (z1.Transform.LocalPosition, z1.Transform.LocalScale, z1.Tag, z1.Layer, z1.ActiveSelf));
        // A use without a position keeps the template's own, here (0, 0, 5), and does not fall
        // back to the origin.
        Assert.Equal((new Vector3(0, 0, 5), "Enemy", true), (z2.Transform.LocalPosition, z2.Tag, z2.ActiveSelf));

        var m1 = z1.GetComponent<Mover>()!;
        var m2 = z2.GetComponent<Mover>()!;
        Assert.Equal(9f, m1.moveSpeed);
        Assert.Equal(3f, m2.moveSpeed);
        Assert.Same(scene.Roots[0].Transform, m1.anchor);
        Assert.Null(m2.anchor);
        // The Probe sits on the child Head, so an override written at the use reaches components
        // below the root as well.
        var probe1 = z1.Transform.GetChild(0).SceneObject.GetComponent<Probe>()!;
        Assert.Equal((4, false), (probe1.level, probe1.Enabled));
        Assert.Equal(1, z2.Transform.GetChild(0).SceneObject.GetComponent<Probe>()!.level);

        var player = scene.Roots[0].GetComponent<Mover>()!;
        Assert.Same(z1, player.target);
        // The id of a use stands for the copy's root, so a ref to z2 finds the Mover on that copy.
        Assert.Same(m2, player.anyComponent);
        Assert.Equal(new[] { "Player", "Zombie 1", "Head", "Zombie", "Head" }, scene.Objects.Select(o => o.Name));
    }

    [Fact]
    public void A_copy_refers_into_itself_and_the_template_stays_outside_every_scene()
    {
        var scene = folder.Content.Levels.Load(folder.Level("L", """{"objects": [{"template": "Zombie", "id": "a"}, {"template": "Zombie", "id": "b"}]}"""));
        var template = folder.Content.Templates.Get("Zombie");

        foreach (var copy in scene.Roots)
        {
            var head = copy.Transform.GetChild(0).SceneObject;
            var m = copy.GetComponent<Mover>()!;
            // Had the references been copied as they stand, both movers would aim at the
            // template's head instead of their own.
            Assert.Same(head, m.target);
            Assert.Same(head.GetComponent<Probe>(), m.probe);
            Assert.Equal(new[] { head.Transform, copy.Transform }, m.points);
        }
        // Each copy needs a points collection of its own; with a shared one, a change made through
        // one zombie would show in the other.
        Assert.NotSame(scene.Roots[0].GetComponent<Mover>()!.points, scene.Roots[1].GetComponent<Mover>()!.points);
        Assert.Null(template.Scene);
        // The template's own references must still point inside the template after copies were
        // made.
        Assert.Same(template.Transform.GetChild(0).SceneObject, template.GetComponent<Mover>()!.target);
    }

    [Fact]
    public void A_template_field_holds_the_shared_template_and_run_time_copies_refer_into_themselves()
    {
        var scene = folder.Content.Levels.Load(folder.Level("L", """{"objects": [{"components": [{"type": "Mover", "spawn": {"template": "Zombie"}}]}]}"""));
        var spawner = scene.Roots[0].GetComponent<Mover>()!;
        // A template field gets the template itself and no copy, so every spawner that names
        // Zombie holds the same object.
        Assert.Same(folder.Content.Templates.Get("Zombie"), spawner.spawn);

        var runtime = new GameRuntime(1);
        // The scene has to be live before the copy is made, because the copy joins the runtime's
        // active scene.
        Assert.True(runtime.Scenes.LoadNow(scene));
        var copy = runtime.Instantiate(spawner.spawn!, new Vector3(0, 0, 40), Quaternion.Identity);
        Assert.Same(scene, copy.Scene);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copy.GetComponent<Mover>()!.target);
        // Instantiate runs create and enable before it returns; no step has followed, so "start"
        // is not there yet.
        Assert.Equal(new[] { "create", "enable" }, copy.Transform.GetChild(0).SceneObject.GetComponent<Probe>()!.Heard);
        Assert.Null(spawner.spawn!.Scene);
    }

    [Fact]
    public void Code_builders_make_their_template_once_and_a_use_may_add_children_and_components()
    {
        // Counts calls of the builder. The level uses Rig twice, so a builder run for each use
        // would give 2.
        int builds = 0;
        folder.Content.Templates.Register("Rig", () =>
        {
            builds++;
            var root = new SceneObject("Rig");
            var hips = new SceneObject("Hips");
            hips.Transform.SetParent(root.Transform, keepWorld: false);
            var mover = root.AddComponent<Mover>();
            mover.target = hips;
            return root;
        });

        // The first use adds a component and a child, and the second only overrides a value, so it
        // can reveal additions that ended up in the template.
        var scene = folder.Content.Levels.Load(folder.Level("L", """
            {"objects": [{"template": "Rig", "id": "r1", "components": [{"type": "Probe", "level": 7}], "children": [{"name": "Hat"}]},
                         {"template": "Rig", "set": {"Mover": {"moveSpeed": 2}}}]}
            """));

        Assert.Equal(1, builds);
        var r1 = scene.Roots[0];
        // Added children follow the template's own, which keeps the index of Hips at 0.
        Assert.Equal(new[] { "Hips", "Hat" }, r1.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(7, r1.GetComponent<Probe>()!.level);
        // The reference was set in code, yet it is redirected into the copy just like one read
        // from a file.
        Assert.Same(r1.Transform.GetChild(0).SceneObject, r1.GetComponent<Mover>()!.target);
        Assert.Equal(2f, scene.Roots[1].GetComponent<Mover>()!.moveSpeed);
        Assert.Null(scene.Roots[1].GetComponent<Probe>());
        // A name can be registered once only. A clash with a template file raises a
        // ContentException instead, and its message names that file.
        Assert.Throws<InvalidOperationException>(() => folder.Content.Templates.Register("Rig", () => new SceneObject()));
        var clash = Assert.Throws<ContentException>(() => folder.Content.Templates.Register("Zombie", () => new SceneObject()));
        Assert.Contains("Zombie.json is named like the template 'Zombie'", clash.Message);
    }

    [Fact]
    public void Templates_may_use_templates_but_not_themselves()
    {
        folder.Template("Horde", """{"children": [{"template": "Zombie", "name": "A"}, {"template": "Zombie", "name": "B", "set": {"Mover": {"lives": 1}}}]}""");
        var horde = folder.Content.Templates.Get("Horde");
        Assert.Equal(new[] { "A", "B" }, horde.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(1, horde.Transform.GetChild(1).SceneObject.GetComponent<Mover>()!.lives);

        // A variant is a template file whose root is a use of another template.
        folder.Template("FastZombie", """{"template": "Zombie", "set": {"Mover": {"moveSpeed": 8}}}""");
        var fast = folder.Content.Templates.Get("FastZombie");
        // The variant takes its name from the template it uses, not from its own file: Zombie, not
        // FastZombie.
        Assert.Equal((8f, "Zombie"), (fast.GetComponent<Mover>()!.moveSpeed, fast.Name));
        Assert.Same(fast.Transform.GetChild(0).SceneObject, fast.GetComponent<Mover>()!.target);
        // The variant's override stays with the variant, and the base keeps its speed of 3.
        Assert.Equal(3f, folder.Content.Templates.Get("Zombie").GetComponent<Mover>()!.moveSpeed);

        // Egg contains Hen as a child, while Hen merely names Egg in a field. That still counts as
        // a use, because filling the field needs the finished Egg. The message gives the whole
        // chain, starting at the template asked for.
        string egg = folder.Template("Egg", """{"children": [{"template": "Hen"}]}""");
        folder.Template("Hen", """{"components": [{"type": "Mover", "spawn": {"template": "Egg"}}]}""");
        var e = Assert.Throws<ContentException>(() => folder.Content.Templates.Get("Egg"));
        Assert.Equal($"{egg} uses itself: Egg -> Hen -> Egg", e.Message);
        // For an unknown name Find returns null, while Get throws.
        Assert.Null(folder.Content.Templates.Find("Nothing"));
        Assert.Throws<KeyNotFoundException>(() => folder.Content.Templates.Get("Nothing"));
    }
}
