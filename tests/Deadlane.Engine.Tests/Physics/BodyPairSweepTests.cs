using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.Physics.World;
using Deadlane.Engine.SceneModel;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadlane.Engine.Tests.Physics;

public class BodyPairSweepTests
{
    /// <summary>Box shapes on one static body of a throwaway world, each placed by its translation.</summary>
    private sealed class Boxes
    {
        private readonly Jitter2.World world = new();
        private readonly Jitter2.Dynamics.RigidBody body;
        private readonly SceneObject owner = new("Owner");

        public Boxes()
        {
            body = world.CreateRigidBody();
            body.MotionType = Jitter2.Dynamics.MotionType.Static;
        }

        public ColliderShape Add(float x, float y, float z, float sx, float sy, float sz)
        {
            var collider = owner.AddComponent<BoxCollider>();
            var shape = new ColliderShape(collider, new BoxShape(sx, sy, sz), new JVector(x, y, z), JMatrix.Identity);
            body.AddShape(shape);
            return shape;
        }
    }

    private static HashSet<(ColliderShape, ColliderShape)> BruteForce(List<ColliderShape> own, List<ColliderShape> others)
    {
        var pairs = new HashSet<(ColliderShape, ColliderShape)>();
        foreach (var a in own)
            foreach (var b in others)
                if (!JBoundingBox.Disjoint(a.WorldBoundingBox, b.WorldBoundingBox)) pairs.Add((a, b));
        return pairs;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(7, 7)] // 8 x 8 with the pair made sure of below: the last size tested combination by combination
    [InlineData(7, 8)] // 8 x 9: the first size that is swept
    [InlineData(300, 4)]
    [InlineData(4, 300)]
    [InlineData(200, 200)]
    public void Finds_exactly_the_own_and_other_pairs_whose_boxes_touch_each_once(int ownCount, int otherCount)
    {
        var boxes = new Boxes();
        var random = new Random(ownCount * 1000 + otherCount);
        float R() => (float)random.NextDouble();
        // A grid of whole numbers makes boxes that share faces exactly, beside random ones that cross.
        ColliderShape Next(int i) => i % 3 == 0
            ? boxes.Add(random.Next(6), random.Next(3), random.Next(3), 1f, 1f, 1f)
            : boxes.Add(R() * 6f, R() * 3f, R() * 3f, 0.1f + R(), 0.1f + R(), 0.1f + R());
        var own = Enumerable.Range(0, ownCount).Select(Next).ToList();
        var others = Enumerable.Range(0, otherCount).Select(Next).ToList();
        // At least one pair, whatever the draw: a box in the middle of both lists.
        own.Insert(ownCount / 2, boxes.Add(3f, 1.5f, 1.5f, 1f, 1f, 1f));
        others.Insert(otherCount / 2, boxes.Add(3.2f, 1.5f, 1.5f, 1f, 1f, 1f));

        var sweep = new BodyPairSweep();
        // Twice, with other shapes in between: nothing of one use is left for the next.
        for (int round = 0; round < 2; round++)
        {
            sweep.Clear();
            foreach (var s in others.Take(3)) sweep.AddOwn(s);
            foreach (var s in own.Take(3)) sweep.AddOther(s);
            sweep.FindPairs();
            sweep.Clear();
            foreach (var s in own) sweep.AddOwn(s);
            foreach (var s in others) sweep.AddOther(s);
            sweep.FindPairs();

            var found = sweep.Pairs.Select(p => (p.Own, p.Other)).ToList();
            var expected = BruteForce(own, others);
            Assert.Equal(found.Count, found.Distinct().Count());
            Assert.True(expected.SetEquals(found), $"expected {expected.Count} pairs, found {found.Count} ({expected.Except(found).Count()} missing)");
        }
        Assert.NotEmpty(sweep.Pairs);
    }

    [Fact]
    public void Boxes_that_share_only_a_face_touch_and_boxes_a_hair_apart_do_not()
    {
        var boxes = new Boxes();
        var sweep = new BodyPairSweep();
        // Rows of unit cubes along X, each cube overlapping its neighbours. The row above stands on the own row
        // (its cubes share a face with the own cubes they reach along X), the high row floats a hair above.
        var own = Enumerable.Range(0, 10).Select(i => boxes.Add(i * 0.25f, 0f, 0f, 1f, 1f, 1f)).ToList();
        var face = boxes.Add(2.25f + 1f, 0f, 0f, 1f, 1f, 1f);
        var apart = boxes.Add(2.25f + 1.01f, 0f, 0f, 1f, 1f, 1f);
        var above = Enumerable.Range(0, 10).Select(i => boxes.Add(i * 0.25f, 1f, 0f, 1f, 1f, 1f)).ToList();
        var high = Enumerable.Range(0, 10).Select(i => boxes.Add(i * 0.25f, 1.01f, 0f, 1f, 1f, 1f)).ToList();
        foreach (var s in own) sweep.AddOwn(s);
        sweep.AddOther(apart);
        sweep.AddOther(face);
        foreach (var s in above.Concat(high)) sweep.AddOther(s);
        sweep.FindPairs();

        Assert.Contains(new ShapePair(own[^1], face), sweep.Pairs);
        Assert.DoesNotContain(sweep.Pairs, p => p.Other == apart || high.Contains(p.Other));
        // Cubes 0.25 m apart along X, 1 m wide: a cube above touches the own cubes up to four places away, faces included.
        int stacked = Enumerable.Range(0, 10).Sum(i => Enumerable.Range(0, 10).Count(j => Math.Abs(i - j) <= 4));
        Assert.Equal(70, stacked);
        Assert.Equal(stacked + 1, sweep.Pairs.Count);
    }

    [Fact]
    public void The_own_bounds_hold_every_own_box_and_no_pair_is_made_without_others()
    {
        var boxes = new Boxes();
        var sweep = new BodyPairSweep();
        sweep.AddOwn(boxes.Add(-3f, 0f, 0f, 1f, 1f, 1f));
        sweep.AddOwn(boxes.Add(2f, 4f, -1f, 2f, 2f, 2f));
        sweep.FindPairs();

        Assert.Empty(sweep.Pairs);
        Assert.Equal(new JVector(-3.5f, -0.5f, -2f), sweep.OwnBounds.Min);
        Assert.Equal(new JVector(3f, 5f, 0.5f), sweep.OwnBounds.Max);
    }
}
