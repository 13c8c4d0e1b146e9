using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Templates;

namespace Deadlane.Game.Tests.Templates;

/// <summary>
/// Ragdolls thrown by a blast, as a grenade throws the dead: each seed stands a rig on a wide floor with its own
/// heading, turns it ragdoll and pushes every bone away from a point near it (10 to 50 N s, radius 10 m, lifted by
/// an upwards modifier of 3). Every one must land, come to rest and fall asleep within six seconds of landing.
/// </summary>
public class RagdollRestTests
{
    private const float Frame = 1f / 60f;
    private const int Seeds = 50;
    private const float SecondsToSleep = 6f;

    /// <summary>
    /// Follows a thrown rig one fixed step at a time, from the state the last world step left. The floor is the only
    /// thing that can push the rig up: the first step in which its vertical momentum grows by more than gravity takes
    /// away, after a step of free flight, is the landing. A rig that never leaves the ground lands with the blast.
    /// </summary>
    private sealed class ThrowWatch : Component
    {
        public readonly List<Rigidbody> Bones = new();
        public int Steps;
        public int LandedStep = -1;
        public int AsleepSince = -1;
        private bool airborne;
        private float lastVelocity;

        protected override void OnFixedStep()
        {
            float momentum = 0f, mass = 0f;
            bool allAsleep = true;
            foreach (var bone in Bones)
            {
                momentum += bone.Mass * bone.Velocity.Y;
                mass += bone.Mass;
                allAsleep &= bone.IsSleeping;
            }
            float velocity = momentum / mass;
            if (Steps > 0 && LandedStep < 0)
            {
                float pushedUp = velocity - lastVelocity - PhysicsWorld.DefaultGravity * Time.FixedDeltaTime;
                if (!airborne && MathF.Abs(pushedUp) < 0.05f) airborne = true;
                else if (airborne && pushedUp > 0.3f) LandedStep = Steps;
                else if (!airborne && Steps >= GameTimeSteps / 2) LandedStep = 0;
            }
            lastVelocity = velocity;
            if (!allAsleep) AsleepSince = -1;
            else if (AsleepSince < 0) AsleepSince = Steps;
            Steps++;
        }
    }

    private const int GameTimeSteps = Deadlane.Engine.Timing.GameTime.FixedStepsPerSecond;

    private static string? Throw(string rig, ulong seed)
    {
        var runtime = new GameRuntime(seed);
        var random = runtime.Random;
        var scene = new Scene("Blast");
        var floor = new SceneObject("Floor");
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // Wide enough for a light dog thrown hard not to fly off it.
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        scene.Add(floor);
        var root = rig == "Humanoid" ? HumanoidRig.Build(rig) : QuadrupedRig.Build(rig);
        root.Transform.LocalRotation = MathX.Euler(0f, random.Range(0f, 360f), 0f);
        scene.Add(root);
        Assert.True(runtime.Scenes.LoadNow(scene));
        var physics = PhysicsWorld.Install(runtime);

        var watch = root.AddComponent<ThrowWatch>();
        root.GetComponentsInChildren(watch.Bones, includeInactive: true);
        watch.Bones.Remove(root.GetComponent<Rigidbody>()!);
        var pivots = watch.Bones.ToDictionary(b => b, b => b.Transform.LocalPosition);
        RagdollSwitch.SetRagdoll(root, true);
        float force = random.Range(10f, 50f);
        Vector2 around = random.InsideUnitCircle * 1.5f;
        var blast = new Vector3(around.X, random.Range(0f, 1.2f), around.Y);
        foreach (var bone in watch.Bones) bone.AddExplosionForce(force, blast, 10f, 3f, ForceMode.Impulse);

        int limit = 20 * GameTimeSteps;
        while (watch.Steps < limit)
        {
            runtime.Step(Frame);
            if (watch.LandedStep >= 0) limit = Math.Min(limit, watch.LandedStep + (int)(SecondsToSleep * GameTimeSteps));
            if (watch.AsleepSince >= 0 && watch.LandedStep >= 0) break;
        }

        string what = $"{rig} seed {seed} (blast {force:0.0} N s at {blast})";
        if (watch.LandedStep < 0) return $"{what}: never landed";
        if (watch.AsleepSince < 0)
        {
            var awake = watch.Bones.Where(b => !b.IsSleeping)
                .Select(b => $"{b.Name} {b.Velocity.Length():0.00} m/s {b.AngularVelocity.Length():0.00} rad/s");
            return $"{what}: landed at {watch.LandedStep / (float)GameTimeSteps:0.00} s, still awake {SecondsToSleep} s later: {string.Join(", ", awake)}";
        }
        foreach (var bone in watch.Bones)
        {
            Vector3 p = bone.Transform.Position;
            if (!(p.Y > -0.05f && p.Y < 1f)) return $"{what}: {bone.Name} sleeps at {p}, not on the floor";
            if (bone.GetComponent<CharacterJoint>() is { ConnectedBody: { } parent })
            {
                float gap = Vector3.Distance(p, parent.Transform.TransformPoint(pivots[bone]));
                if (gap > 0.05f) return $"{what}: {bone.Name} came off its joint by {gap:0.000} m";
            }
        }
        return null;
    }

    [Theory]
    [InlineData("Humanoid")]
    [InlineData("Quadruped")]
    public void Every_ragdoll_thrown_by_a_blast_lies_still_and_sleeps_within_six_seconds_of_landing(string rig)
    {
        var failures = new List<string>();
        for (ulong seed = 1; seed <= Seeds; seed++)
            if (Throw(rig, seed) is { } failure) failures.Add(failure);
        Assert.True(failures.Count == 0, $"{failures.Count} of {Seeds} thrown ragdolls did not come to rest:\n{string.Join("\n", failures)}");
    }
}
