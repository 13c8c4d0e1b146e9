using System.Numerics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using static Deadlane.Engine.Tests.Physics.PhysicsScene;

namespace Deadlane.Engine.Tests.Physics;

/// <summary>
/// Trigger volumes that stand still are never tested against each other again: a spot of static trigger boxes
/// inside each other costs its first step, and then only the pairs of a volume that moved, changed shape or was
/// switched off and on, with the same entries and exits as a pass over every pair would give.
/// </summary>
public class StillTriggerPairTests
{
    private const int Count = 12;

    private sealed class Spot
    {
        public readonly PhysicsScene S = new();
        public readonly List<string> Log = new();
        public readonly List<SceneObject> Boxes = new();
        public readonly SceneObject Rider;

        public Spot()
        {
            for (int i = 0; i < Count; i++)
            {
                var box = S.Add($"Box{i}", new Vector3(0.01f * i, 0f, 0f));
                Box(box, Vector3.One, trigger: true);
                box.AddComponent<TriggerLog>().Log = Log;
                Boxes.Add(box);
            }
            // A kinematic body at rest among them, with a trigger of its own: awake in the library, never moved.
            Rider = S.Add("Rider", new Vector3(0f, 0.2f, 0f));
            Body(Rider, kinematic: true, gravity: false);
            Sphere(Rider, 0.3f, trigger: true);
            S.Start();
            S.StepOnce();
            S.Physics.CheckTriggerPairsEveryStep();
        }

        public long Tests => S.Physics.TriggerPairTests;
    }

    [Fact]
    public void Volumes_that_stand_still_are_not_tested_again_after_the_first_step()
    {
        var spot = new Spot();
        // Every pair of boxes, and every box with the rider; only the boxes keep a log.
        int boxPairs = Count * (Count - 1) / 2, pairs = boxPairs + Count, calls = boxPairs * 2 + Count;
        Assert.Equal(calls, spot.Log.Count);
        long afterFirst = spot.Tests;
        Assert.True(afterFirst >= pairs, $"{afterFirst} tests for {pairs} pairs");

        spot.S.Step(30);

        Assert.Equal(afterFirst, spot.Tests);
        Assert.Equal(calls, spot.Log.Count);
        // The checks looked at every pair after each of the steps that ran, and agreed.
        var (checkedPairs, disagreements) = spot.S.Physics.TriggerPairCheck;
        Assert.True(checkedPairs >= pairs * 20L, $"{checkedPairs} pairs checked");
        Assert.Equal(0, checkedPairs % pairs);
        Assert.Equal(0L, disagreements);
    }

    public enum Change { Moved, Resized, SwitchedOffAndOn, SwitchedOff, RiderMoved }

    [Theory]
    [InlineData(Change.Moved, 0)]
    [InlineData(Change.Resized, 0)]
    [InlineData(Change.SwitchedOffAndOn, ((Count - 1) * 2 + 1) * 2)]
    [InlineData(Change.SwitchedOff, (Count - 1) * 2 + 1)]
    [InlineData(Change.RiderMoved, 0)]
    public void A_volume_that_changed_costs_only_its_own_pairs(Change change, int calls)
    {
        var spot = new Spot();
        spot.Log.Clear();
        long before = spot.Tests;
        var box = spot.Boxes[5];
        var collider = box.GetComponent<BoxCollider>()!;
        switch (change)
        {
            case Change.Moved: box.Transform.Position += new Vector3(0.05f, 0f, 0f); break;
            case Change.Resized: collider.Size = new Vector3(1.1f); break;
            case Change.SwitchedOffAndOn: collider.Enabled = false; collider.Enabled = true; break;
            case Change.SwitchedOff: collider.Enabled = false; break;
            case Change.RiderMoved: spot.Rider.Transform.Position += new Vector3(0f, 0.05f, 0f); break;
        }
        spot.S.StepOnce();

        long tests = spot.Tests - before;
        int own = change == Change.SwitchedOff ? 0 : Count;
        Assert.Equal(own, tests);
        // A pair of two boxes is told to both logs, a box and the rider only to the box's.
        Assert.Equal(calls, spot.Log.Count);
        Assert.All(spot.Log, e => Assert.True(e.Contains("Box5") || e.EndsWith("Rider"), e));
        if (change == Change.SwitchedOffAndOn) Assert.Equal(calls / 2, spot.Log.TakeWhile(e => e.Contains('-')).Count());
        Assert.Equal(0L, spot.S.Physics.TriggerPairCheck.Disagreements);
    }
}
