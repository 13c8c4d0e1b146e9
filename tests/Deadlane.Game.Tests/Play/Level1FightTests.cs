using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Storage;
using Deadlane.Game.Combat;
using Deadlane.Game.Enemies;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Play;

/// <summary>
/// The shipped first level stepped frame by frame with no steering after the start: what every fight does to the
/// run, watched from inside.
/// </summary>
[Collection("Static state")]
public class Level1FightTests
{
    [Fact]
    public void Each_push_kills_one_enemy_holds_the_run_three_seconds_and_the_heading_comes_back()
    {
        PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Seed = 3 });
        try
        {
            Assert.True(host.Runtime.Scenes.LoadNow("Level1"), host.Runtime.Scenes.LastError);
            var scene = host.Runtime.Scenes.ActiveScene!;
            var player = scene.FindWithTag("Player")!;
            var enemies = scene.FindObjectsOfType<EnemyDeathManager>();
            // The start button, half a second in, as the headless runs press it.
            for (int f = 0; f < 30; f++) host.Runtime.Step(GameHost.HeadlessFrame);
            PlayWorld.OpenDoor();

            int Alive() => enemies.Count(e => !e.enemyDeath);
            var ragdolls = scene.FindObjectsOfType<RagDollManager>();
            var diedAt = new Dictionary<RagDollManager, int>();
            var pushes = new List<(int frame, int aliveBefore)>();
            int melee = -1;
            void OnMelee() => melee = (int)host.Runtime.Time.FrameCount;
            void OnKick() => pushes.Add(((int)host.Runtime.Time.FrameCount, Alive()));
            EnemyDetector.meleeAnim += OnMelee;
            EnemyDetector.kicking += OnKick;
            try
            {
                // A fight that begins while the character runs holds it for three real seconds where it stopped (a
                // second fight within those seconds adds no hold of its own).
                int holdFrom = -1000;
                float holdZ = 0f;
                int holds = 0;
                for (int f = 0; f < 60 * 40; f++)
                {
                    // The checkpoint halfway stops the run until START sets it going again.
                    if (f == 60 * 26) PlayWorld.OpenDoor();
                    int before = melee;
                    host.Runtime.Step(GameHost.HeadlessFrame);
                    int now = (int)host.Runtime.Time.FrameCount;
                    if (melee != before && now - holdFrom >= 180)
                    {
                        holdFrom = melee;
                        holdZ = player.Transform.Position.Z;
                        holds++;
                    }
                    foreach (var r in ragdolls)
                        if (r.IsRagdoll && !diedAt.ContainsKey(r)) diedAt[r] = now;
                    Assert.InRange(player.Transform.Position.X, -2.6f, 2.6f);
                    if (now - holdFrom is > 2 and < 175) Assert.Equal(holdZ, player.Transform.Position.Z, 3);
                }
                Assert.True(holds >= 4, $"only {holds} holds");
                Assert.False(PlayerHealth.playerDead);
                Assert.True(pushes.Count >= 5, $"only {pushes.Count} pushes");
                // Each push lands on a living enemy and kills it: one fewer every time.
                foreach (var (frame, aliveBefore) in pushes)
                    Assert.True(aliveBefore >= 1, $"a push at frame {frame} found no living enemy");
                Assert.Equal(enemies.Count - pushes.Count, Alive());
                Assert.True(player.Transform.Position.Z > 100f);
                // Every body thrown more than six seconds ago lies still: asleep, or held on the spikes.
                int end = (int)host.Runtime.Time.FrameCount;
                foreach (var (ragdoll, frame) in diedAt)
                    if (end - frame > 6 * 60)
                        Assert.All(ragdoll.ragDollRb, rb => Assert.True(rb.IsSleeping || rb.IsKinematic, $"{ragdoll.Name}/{rb.Name} still moves {(end - frame) / 60f:F1} s after its death"));
                Assert.True(diedAt.Count >= 4);
                // However the fights turned it, the run comes back to face down the lane (the last fight may still be on).
                int back = -1;
                for (int f = 0; f < 60 * 20 && back < 0; f++)
                {
                    if (MathX.Angle(player.Transform.Forward, Vector3.UnitZ) < 10f) back = f;
                    else host.Runtime.Step(GameHost.HeadlessFrame);
                }
                Assert.True(back >= 0, $"still heading {player.Transform.Forward} 20 s later");
            }
            finally
            {
                EnemyDetector.meleeAnim -= OnMelee;
                EnemyDetector.kicking -= OnKick;
            }
        }
        finally
        {
            host.Runtime.Scenes.LoadBuilt(new Deadlane.Engine.SceneModel.Scene("Empty"));
            host.Runtime.Step(GameHost.HeadlessFrame);
            PlayWorld.ResetSharedState();
        }
    }
}
