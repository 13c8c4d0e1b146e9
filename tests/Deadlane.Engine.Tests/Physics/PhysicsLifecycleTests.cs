/*
 * Checks that physics bodies come and go with their objects: when one scene replaces another, when
 * a template or a live object is instantiated, and when two triggers overlap. The scene-load test
 * drives a GameRuntime itself and installs the physics world before any scene exists, while the
 * other tests go through PhysicsScene, whose Start loads the scene first and installs physics
 * afterwards. Trigger events are gathered in a list that the test hands to its TriggerLog
 * components, so the order of entries across objects can be compared too.
 */
using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Physics;
using Deadlane.Engine.SceneModel;
using static Deadlane.Engine.Tests.Physics.PhysicsScene;

namespace Deadlane.Engine.Tests.Physics;

public class PhysicsLifecycleTests
{
    /// <summary>
    /// Builds a 1 m box with a dynamic body but adds it to no scene; the caller does that.
    /// </summary>
    private static SceneObject Crate(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        Body(o);
        Box(o, Vector3.One);
        return o;
    }

    [Fact]
    public void A_scene_load_replaces_every_body_and_trigger_of_the_old_scene()
    {
        var runtime = new GameRuntime(5);
        var physics = PhysicsWorld.Install(runtime); // before any scene: components join as they activate
        var log = new List<string>();
        var first = new Scene("First");
        var floor = new SceneObject("OldFloor");
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        Box(floor, new Vector3(20f, 1f, 20f));
        first.Add(floor);
        // The floor's top is at y 0, so the lowest crate (centre 0.5) rests on it, and the 1.01
        // spacing leaves a 0.01 gap between unit boxes, so none starts interpenetrating.
        for (int i = 0; i < 5; i++) first.Add(Crate($"Old{i}", new Vector3(0f, 0.5f + 1.01f * i, 0f)));
        var zone = new SceneObject("OldZone");
        Box(zone, new Vector3(3f), trigger: true);
        zone.AddComponent<TriggerLog>().Log = log;
        first.Add(zone);
        Assert.True(runtime.Scenes.LoadNow(first));
        for (int i = 0; i < 60; i++) runtime.Step(Frame);
        // Floor, five crates and the zone make 7: colliders without a Rigidbody count as bodies
        // too.
        Assert.Equal(7, physics.BodyCount);
        Assert.Contains("OldZone+Old0", log);

        var second = new Scene("Second");
        second.Add(Crate("New", new Vector3(0f, 5f, 0f)));
        runtime.Scenes.LoadBuilt(second);
        for (int i = 0; i < 60; i++) runtime.Step(Frame);

        Assert.Equal(1, physics.BodyCount);
        Assert.True(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, LayerMask.Everything, out var hit));
        Assert.Equal("New", hit.Collider.Name);
        Assert.True(hit.SceneObject.Transform.Position.Y < 4f, "the new crate should be falling: the old floor is gone");
        Assert.DoesNotContain(log, e => e.Contains('-')); // the old zone's object went with its scene
    }

    [Fact]
    public void Copies_of_a_template_and_of_a_live_object_get_bodies_of_their_own()
    {
        var s = new PhysicsScene();
        var original = s.Add("Original", new Vector3(0f, 0f, 0f));
        Body(original, gravity: false);
        Sphere(original, 0.5f);
        s.Start();
        s.StepOnce();
        Assert.Equal(1, s.Physics.BodyCount);

        var template = new SceneObject("Grenade");
        Body(template, mass: 0.5f, gravity: false);
        Sphere(template, 0.1f);
        var grenade = s.Runtime.Instantiate(template, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        // An impulse of 3 on a mass of 0.5 gives 6 m/s; without gravity that carries the grenade
        // from z 5 to z 11 in the one second stepped below.
        grenade.GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 0f, 3f), ForceMode.Impulse);

        var copy = s.Runtime.Instantiate(original, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        // The copy reaches y 2 after a second only if it took over the original's switched-off
        // gravity.
        copy.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 2f, 0f);
        // Original, grenade and copy: instances join at once, before another step, and the
        // template, which is in no scene, is not counted.
        Assert.Equal(3, s.Physics.BodyCount);

        s.StepSeconds(1f);
        Assert.Equal(11f, grenade.Transform.Position.Z, 1);
        Assert.Equal(2f, copy.Transform.Position.Y, 1);
        Assert.Equal(Vector3.Zero, original.Transform.Position);
        Assert.Null(template.GetComponent<Rigidbody>()!.World);
    }

    [Fact]
    public void Two_overlapping_triggers_enter_each_other_once()
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        var a = s.Add("A", Vector3.Zero);
        Box(a, Vector3.One, trigger: true);
        a.AddComponent<TriggerLog>().Log = log;
        var b = s.Add("B", new Vector3(0.5f, 0f, 0f));
        Sphere(b, 0.5f, trigger: true);
        b.AddComponent<TriggerLog>().Log = log;
        s.Start();
        s.StepOnce();
        // A second step with the overlap unchanged would show up a repeated entry.
        s.StepOnce();
        Assert.Equal(new[] { "A+B", "B+A" }, log);
    }
}
