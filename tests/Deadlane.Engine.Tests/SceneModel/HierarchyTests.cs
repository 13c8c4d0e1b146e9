/*
 * Tests the object tree: how poses combine through parents, how searches walk a scene, and how a
 * template is copied. Loose objects are enough for the pose and parenting tests. The others use a
 * TestWorld and start it before they search or instantiate, since only active objects and
 * components are found. Marker supplies the fields whose references and values the copy test
 * follows.
 */
using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tests.Support;

namespace Deadlane.Engine.Tests.SceneModel;

public class HierarchyTests
{
    /// <summary>
    /// Has a field for each case a copy must handle: an object, a component, a transform and a list
    /// inside the template, an object outside it, and a plain value.
    /// </summary>
    public sealed class Marker : Component
    {
        public SceneObject? Partner;
        public Marker? Sibling;
        public Transform? Anchor;
        public List<Marker> Friends = new();
        public SceneObject? Outside;
        public int Value;
    }

    [Fact]
    public void World_pose_composes_parent_rotation_scale_and_position()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +Z to +X; scale 2 doubles the offset.
        Assert.True(MathX.ApproximatelyEqual(new Vector3(12, 0, 0), child.Transform.Position), child.Transform.Position.ToString());
        Assert.True(MathX.ApproximatelyEqual(MathX.Right, child.Transform.Forward));

        // Setting a world position works back through the parent: (10, 4, 0) less the parent's
        // (10, 0, 0) is (0, 4, 0), the yaw leaves Y alone, and scale 2 halves it to (0, 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Assert.True(MathX.ApproximatelyEqual(new Vector3(0, 2, 0), child.Transform.LocalPosition));

        var keep = child.Transform.Position;
        // Without keepWorld given, SetParent keeps the world pose and recomputes the local one.
        child.Transform.SetParent(null);
        Assert.True(MathX.ApproximatelyEqual(keep, child.Transform.Position));
    }

    [Fact]
    public void Parenting_under_own_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // Allowing this would close a loop of parents, and a walk up or down the tree would never
        // end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Finds_walk_the_scene_in_order_and_see_only_active_things()
    {
        var world = new TestWorld();
        var first = world.Add("first", typeof(Marker));
        first.Tag = "Player";
        var second = world.Add("second", typeof(Marker));
        second.Tag = "Player";
        var third = world.Add("third", typeof(Marker));
        var kid = new SceneObject("kid");
        kid.AddComponent<Marker>().Value = 7;
        kid.Transform.SetParent(third.Transform);
        world.Start();

        Assert.Same(first, world.Scene.FindWithTag("Player"));
        first.SetActive(false);
        Assert.Same(second, world.Scene.FindWithTag("Player"));
        // The order is that of the scene, with a parent ahead of its children, and the deactivated
        // "first" is left out.
        Assert.Equal(new[] { "second", "third", "kid" }, world.Scene.FindObjectsOfType<Marker>().Select(m => m.Name));

        // GetComponentInChildren looks at the object itself before its children, so it must give
        // third's own marker. Only then does the expression yield the kid's 7, and otherwise it
        // yields -1.
        Assert.Equal(7, third.GetComponentInChildren<Marker>() is { } own && own.SceneObject == third
            ? kid.GetComponent<Marker>()!.Value : -1);
        Assert.Same(third.GetComponent<Marker>(), kid.Transform.Parent!.SceneObject.GetComponent<Marker>());
        Assert.Same(kid.GetComponent<Marker>(), kid.GetComponentInParent<Marker>());
        // The object stays active here, so a disabled component alone is enough to be left out of
        // the search.
        kid.GetComponent<Marker>()!.Enabled = false;
        Assert.Equal(new[] { "second", "third" }, world.Scene.FindObjectsOfType<Marker>().Select(m => m.Name));
    }

    [Fact]
    public void Template_copy_remaps_inner_references_keeps_outer_ones_and_copies_lists()
    {
        var world = new TestWorld();
        var outside = world.Add("outside");
        world.Start();

        // Never added to the scene, so the template itself stays inactive while its copy comes
        // alive.
        var template = new SceneObject("Zombie") { Tag = "Enemy", Layer = 3 };
        var head = new SceneObject("Head");
        head.Transform.SetParent(template.Transform, keepWorld: false);
        head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        var headMarker = head.AddComponent<Marker>();
        var rootMarker = template.AddComponent<Marker>();
        rootMarker.Partner = head;
        rootMarker.Sibling = headMarker;
        rootMarker.Anchor = head.Transform;
        rootMarker.Friends.Add(headMarker);
        rootMarker.Outside = outside;
        rootMarker.Value = 5;

        var copy = world.Runtime.Instantiate(template, new Vector3(0, 0, 30), Quaternion.Identity);
        var copyMarker = copy.GetComponent<Marker>()!;
        var copyHead = copy.Transform.Find("Head")!.SceneObject;

        Assert.Same(copyHead, copyMarker.Partner);
        Assert.Same(copyHead.GetComponent<Marker>(), copyMarker.Sibling);
        Assert.Same(copyHead.Transform, copyMarker.Anchor);
        // The list has to be a new one and its entry has to point at the copied head. Sharing the
        // list would let one copy's changes reach the template and every other copy.
        Assert.Same(copyHead.GetComponent<Marker>(), Assert.Single(copyMarker.Friends));
        Assert.NotSame(rootMarker.Friends, copyMarker.Friends);
        Assert.Same(outside, copyMarker.Outside);
        Assert.Equal(5, copyMarker.Value);
        Assert.Equal(("Enemy", 3), (copy.Tag, copy.Layer));
        // The position given places the root, and the head keeps its local offset: 1.7 above (0,
        // 0, 30).
        Assert.True(MathX.ApproximatelyEqual(new Vector3(0, 1.7f, 30), copyHead.Transform.Position));
        Assert.True(copyMarker.IsActive);
        Assert.False(rootMarker.IsActive);
        Assert.Null(template.Scene);
    }
}
