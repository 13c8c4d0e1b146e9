/*
 * Plays the shipped PhysicsDemo scene in a headless host and judges it by where things end up. The
 * test notes the dog's starting position and collects the rigid bodies below the Faller, then
 * steps the host for five simulated seconds. Only after that does it check the bones and the dog,
 * so nothing is asserted about the fall itself.
 */
using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Storage;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Play;

/// <summary>The shipped physics demo: a ragdoll dropped onto the lane comes to rest, a dog wanders the mesh.</summary>
[Collection("Static state")]
public class PhysicsDemoTests
{
    [Fact]
    public void The_ragdoll_settles_on_the_lane_and_the_dog_wanders()
    {
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        Assert.True(host.Runtime.Scenes.LoadNow("PhysicsDemo"), host.Runtime.Scenes.LastError);
        var scene = host.Runtime.Scenes.ActiveScene!;
        var dog = scene.FindByName("Dog")!;
        var dogStart = dog.Transform.Position;
        var faller = scene.FindByName("Faller")!;
        var bones = new List<Rigidbody>();
        faller.GetComponentsInChildren(bones);
        // A body on the Faller itself is dropped, so the checks cover only the bodies below it.
        bones.RemoveAll(b => b.SceneObject == faller);
        Assert.NotEmpty(bones);

        for (int i = 0; i < 5 * 60; i++) host.Runtime.Step(GameHost.HeadlessFrame);

        foreach (var bone in bones)
        {
            var p = bone.Transform.Position;
            // Height is bounded just below, but X and Z are checked nowhere else, so a body flung
            // to NaN or infinity sideways would show only here.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{bone.Name} at {p}");
            Assert.False(bone.IsKinematic, $"{bone.Name} is still driven");
            Assert.InRange(p.Y, -0.05f, 1.0f);                        // lying on the lane, not above it or through it
            Assert.True(bone.Velocity.Length() < 0.5f, $"{bone.Name} still moves at {bone.Velocity.Length():0.00} m/s");
        }
        Assert.True(Vector3.Distance(dogStart, dog.Transform.Position) > 0.5f, "the dog did not wander");
    }
}
