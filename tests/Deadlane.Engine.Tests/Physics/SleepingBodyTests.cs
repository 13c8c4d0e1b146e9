using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.SceneModel;
using static Deadlane.Engine.Tests.Physics.PhysicsScene;

namespace Deadlane.Engine.Tests.Physics;

/// <summary>
/// A step only looks at what changed, so these pin what must still be seen when a body sleeps and nothing
/// in the physics world moves: hand-made moves (also of a parent without a body), layer changes, the
/// collision matrix, and the last small move a body makes in the step it falls asleep.
/// </summary>
public class SleepingBodyTests
{
    /// <summary>A crate (layer 0) asleep on the floor inside a static trigger "Zone" (layer 5) that hangs under an empty "Holder".</summary>
    private sealed class RestingCrate
    {
        public readonly PhysicsScene S = new();
        public readonly List<string> Log = new();
        public readonly SceneObject Crate;
        public readonly SceneObject Holder;
        public readonly SceneObject Zone;
        public readonly Rigidbody Body;

        public RestingCrate()
        {
            S.Floor();
            Crate = S.Add("Crate", new Vector3(0f, 0.6f, 0f));
            Body = PhysicsScene.Body(Crate);
            Box(Crate, Vector3.One);
            Crate.AddComponent<TriggerLog>().Log = Log;
            Holder = S.Add("Holder", new Vector3(0f, 0.5f, 0f));
            Zone = S.Add("Zone", Vector3.Zero, parent: Holder, layer: 5);
            Box(Zone, new Vector3(2f), trigger: true);
            S.Start();
            S.StepSeconds(4f);
            Assert.True(Body.IsSleeping, "the crate should be asleep");
            Assert.Equal(new[] { "Crate+Zone" }, Log);
            Log.Clear();
        }
    }

    public enum Change { CrateLayerStopsColliding, MatrixStopsColliding, HolderMovedAway, ZoneMovedUnderItsHolder, CrateMovedAway }

    [Theory]
    [InlineData(Change.CrateLayerStopsColliding)]
    [InlineData(Change.MatrixStopsColliding)]
    [InlineData(Change.HolderMovedAway)]
    [InlineData(Change.ZoneMovedUnderItsHolder)]
    [InlineData(Change.CrateMovedAway)]
    public void A_sleeping_pair_exits_when_something_other_than_the_simulation_parts_it_and_enters_when_it_is_undone(Change change)
    {
        var r = new RestingCrate();
        var matrix = r.S.Physics.CollisionMatrix;
        matrix.SetCollision(5, 9, false);
        Vector3 crateAt = r.Crate.Transform.Position;

        Apply(undo: false);
        r.S.StepOnce();
        Assert.Equal(new[] { "Crate-Zone" }, r.Log);

        Apply(undo: true);
        r.S.StepOnce();
        Assert.Equal(new[] { "Crate-Zone", "Crate+Zone" }, r.Log);

        void Apply(bool undo)
        {
            switch (change)
            {
                case Change.CrateLayerStopsColliding: r.Crate.Layer = undo ? 0 : 9; break;
                case Change.MatrixStopsColliding: matrix.SetCollision(0, 5, undo); break;
                case Change.HolderMovedAway: r.Holder.Transform.Position = new Vector3(undo ? 0f : 6f, 0.5f, 0f); break;
                case Change.ZoneMovedUnderItsHolder: r.Zone.Transform.LocalPosition = new Vector3(0f, undo ? 0f : 5f, 0f); break;
                case Change.CrateMovedAway: r.Crate.Transform.Position = undo ? crateAt : crateAt + new Vector3(0f, 0f, 6f); break;
            }
        }
    }

    [Fact]
    public void A_sleeping_body_under_an_empty_parent_goes_where_the_parent_takes_it()
    {
        var s = new PhysicsScene();
        s.Floor();
        var cart = s.Add("Cart", Vector3.Zero);
        var crate = s.Add("Crate", new Vector3(0f, 0.6f, 0f), parent: cart);
        var rb = Body(crate);
        Box(crate, Vector3.One);
        s.Start();
        s.StepSeconds(4f);
        Assert.True(rb.IsSleeping);
        Vector3 before = rb.WorldCenterOfMass;

        cart.Transform.Position = new Vector3(5f, 0f, 0f);
        s.StepOnce();
        Vector3 after = rb.WorldCenterOfMass;
        Assert.Equal(before.X + 5f, after.X, 3);
        Assert.Equal(before.Z, after.Z, 3);
        Assert.InRange(after.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_body_that_falls_asleep_leaves_its_object_exactly_where_the_simulation_left_it()
    {
        var s = new PhysicsScene();
        s.Floor();
        var crates = new List<(SceneObject obj, Rigidbody rb)>();
        for (int i = 0; i < 4; i++)
        {
            var crate = s.Add($"Crate{i}", new Vector3(i * 2f, 0.6f + 0.3f * i, 0f));
            crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i);
            var rb = Body(crate);
            Box(crate, Vector3.One);
            crates.Add((crate, rb));
        }
        s.Start();
        s.StepSeconds(6f);
        foreach (var (obj, rb) in crates)
        {
            Assert.True(rb.IsSleeping, $"{obj.Name} should be asleep");
            // A box's centre of mass is its object's origin: the object must match the body to the last bit.
            Assert.Equal(rb.WorldCenterOfMass, obj.Transform.Position);
        }
    }

    public enum CartMove { PushedBySimulation, MovedByHand }

    /// <summary>
    /// A crate with a body of its own lies asleep on the floor under a cart that has a body too (a bone under its
    /// parent bone is the same arrangement). The cart's write-back moves the crate's object with it: that is not a
    /// move by hand, so the crate stays on its body and asleep. A cart moved by hand still takes the crate along.
    /// </summary>
    [Theory]
    [InlineData(CartMove.PushedBySimulation)]
    [InlineData(CartMove.MovedByHand)]
    public void A_body_under_another_body_follows_its_parent_only_when_the_parent_is_moved_by_hand(CartMove move)
    {
        var s = new PhysicsScene();
        s.Floor();
        var cart = s.Add("Cart", new Vector3(0f, 0.5f, 0f));
        var cartBody = Body(cart, mass: 10f);
        Box(cart, Vector3.One);
        var crate = s.Add("Crate", new Vector3(3f, 0f, 0f), parent: cart);
        var crateBody = Body(crate);
        Box(crate, Vector3.One);
        s.Start();
        s.StepSeconds(4f);
        Assert.True(cartBody.IsSleeping && crateBody.IsSleeping, "both should be asleep");
        Vector3 crateAt = crate.Transform.Position;
        Vector3 cartAt = cart.Transform.Position;

        if (move == CartMove.PushedBySimulation) cartBody.Velocity = new Vector3(0f, 0f, 3f);
        else cart.Transform.Position = cartAt + new Vector3(0f, 0f, 2f);
        s.StepSeconds(1f);

        Vector3 cartMoved = cart.Transform.Position - cartAt;
        Assert.True(cartMoved.Z > 1f, $"the cart moved only {cartMoved}");
        if (move == CartMove.PushedBySimulation)
        {
            Assert.True(crateBody.IsSleeping, "the crate was woken by its parent's move");
            Assert.True(Vector3.Distance(crateAt, crate.Transform.Position) < 1e-4f, $"the crate was carried from {crateAt} to {crate.Transform.Position}");
            Assert.Equal(crateBody.WorldCenterOfMass, crate.Transform.Position, new Vector3Tolerance(1e-5f));
        }
        else
        {
            Assert.Equal(crateAt + new Vector3(0f, 0f, 2f), crate.Transform.Position, new Vector3Tolerance(0.01f));
        }
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
