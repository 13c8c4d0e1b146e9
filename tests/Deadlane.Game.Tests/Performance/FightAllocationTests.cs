using Deadlane.Engine.Physics;
using Deadlane.Engine.Storage;
using Deadlane.Game.Combat;
using Deadlane.Game.Enemies;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Play;
using Deadlane.Hosting;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Performance;

/// <summary>
/// What a fight allocates: <c>Levels/FightLane.json</c>, a lane with a zombie in the character's way every 8 m, run
/// for 3,000 frames once warm, so the character kicks one down every few seconds and each death switches a rig to its
/// ragdoll. Bytes are counted on this thread around every frame; what the physics world allocated taking the ragdolls
/// in and stepping (<see cref="PhysicsWorld.AllocatedBytes"/>) is counted apart, since the library makes its bodies,
/// constraints and contacts as objects of its own when they come in.
/// </summary>
[Collection("Static state")]
public class FightAllocationTests
{
    private const int Frames = 3000;

    /// <summary>
    /// The two routines a fight begins with (the character's melee attack and the zombie's bite) are iterator objects
    /// the language makes at each call; nothing else is allowed in that frame.
    /// </summary>
    private const long RoutineStartBytes = 256;

    /// <summary>
    /// A ragdoll coming into the library's world: 11 bodies, 13 shapes and 40 constraints made by the library, its
    /// contacts in the steps after; about 24 KB a death today. Five times that is a fault (a list or a search growing).
    /// </summary>
    private const long PhysicsBytesPerDeath = 120_000;

    [Fact]
    public void A_fight_allocates_nothing_outside_the_physics_world_but_the_routines_it_starts()
    {
        PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Seed = 1 });
        int meleeFrame = -1;
        void OnMelee() => meleeFrame = (int)host.Runtime.Time.FrameCount;
        EnemyDetector.meleeAnim += OnMelee;
        try
        {
            string level = Path.Combine(RepositoryAssets.Folder, "..", "tests", "Deadlane.Game.Tests", "Levels", "FightLane.json");
            Assert.True(host.Runtime.Scenes.LoadNow(level), host.Runtime.Scenes.LastError);
            var scene = host.Runtime.Scenes.ActiveScene!;
            var physics = PhysicsWorld.Of(host.Runtime);
            var ragdolls = scene.FindObjectsOfType<RagDollManager>();
            PlayWorld.OpenDoor();
            // Warm: the run under way and three fights over, so every path has run and the lists a fight fills have
            // grown to their size (the character's view gathers the enemy colliders within its radius, and its list
            // grows from 32 to 64 in the frame after the third death: 536 B, once).
            for (int f = 0; f < 60 * 30 && ragdolls.Count(r => r.IsRagdoll) < 3; f++) Frame(host);
            for (int f = 0; f < 60; f++) Frame(host);
            int deadBefore = ragdolls.Count(r => r.IsRagdoll);
            Assert.Equal(3, deadBefore);

            long total = 0, inPhysics = 0;
            var outside = new List<string>();
            for (int f = 0; f < Frames; f++)
            {
                long physicsBefore = physics.AllocatedBytes;
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frame(host);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                long physicsBytes = physics.AllocatedBytes - physicsBefore;
                total += bytes;
                inPhysics += physicsBytes;
                long rest = bytes - physicsBytes;
                bool fightBegan = meleeFrame == (int)host.Runtime.Time.FrameCount;
                if (rest > (fightBegan ? RoutineStartBytes : 0)) outside.Add($"frame {f}: {rest} B outside the physics world{(fightBegan ? " (a fight began)" : "")}");
            }
            int deaths = ragdolls.Count(r => r.IsRagdoll) - deadBefore;
            Assert.True(deaths >= 10, $"only {deaths} enemies died in {Frames} frames");
            Assert.True(outside.Count == 0, string.Join("\n", outside));
            Assert.True(inPhysics <= deaths * PhysicsBytesPerDeath, $"the physics world allocated {inPhysics} B for {deaths} deaths");
            Assert.True(total - inPhysics <= deaths * 2 * RoutineStartBytes, $"{total - inPhysics} B outside the physics world for {deaths} deaths");
        }
        finally
        {
            EnemyDetector.meleeAnim -= OnMelee;
            host.Runtime.Scenes.LoadBuilt(new Deadlane.Engine.SceneModel.Scene("Empty"));
            host.Runtime.Step(GameHost.HeadlessFrame);
            PlayWorld.ResetSharedState();
        }
    }

    /// <summary>A frame of the run; the character's health is topped up, so bites never end the fight.</summary>
    private static void Frame(GameHost host)
    {
        host.Runtime.Step(GameHost.HeadlessFrame);
        PlayerHealth.playerHealth = 3;
    }
}
