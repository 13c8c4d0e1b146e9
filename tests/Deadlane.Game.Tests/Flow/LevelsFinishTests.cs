using System.Numerics;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Enemies;
using Deadlane.Game.Flow;
using Deadlane.Game.Inventory;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Play;
using Deadlane.Game.World;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Flow;

/// <summary>
/// The shipped second and third levels played as a player who never steers: START at the start and again
/// whenever the run stands on a checkpoint's screen, NEXT once the level is complete. The character runs and
/// fights by itself; the layout has to let it through to the exit alive and on to the next scene.
/// </summary>
[Collection("Static state")]
public class LevelsFinishTests
{
    private const int MaxFrames = 60 * 180;

    private sealed class Run
    {
        public readonly List<(float z, bool inventory)> CheckpointStops = new();
        public int Bites;
        public int Pins;
        public int Pushes;
        public int CompleteFrame = -1;
        public int ExitFrame = -1;
        public string? NextScene;
        public bool DeadAtEnd;
        public Vector3 PlayerAtEnd;
        public float WidestX;
        /// <summary>What happened where, for the failure messages.</summary>
        public readonly List<string> Log = new();
        public override string ToString() => string.Join("; ", Log);
    }

    private static Run Play(string level, ulong seed)
    {
        PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings
        {
            AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Seed = seed,
            Ads = new AdSettings { AdvertsOff = true },
        });
        var run = new Run();
        SceneObject? player = null;
        bool offered = false;
        void Note(string what) => run.Log.Add($"{what} {host.Runtime.Time.FrameCount / 60f:F1}s z{player?.Transform.Position.Z:F1} x{player?.Transform.Position.X:F2}");
        void OnBite() { run.Bites++; Note("bite"); }
        void OnPin() { run.Pins++; Note("pin"); }
        void OnKick() { run.Pushes++; Note("push"); }
        void OnOffer() => offered = true;
        void OnExit() => run.ExitFrame = (int)host.Runtime.Time.FrameCount;
        void OnComplete() => run.CompleteFrame = (int)host.Runtime.Time.FrameCount;
        Zombie.zombieAttack += OnBite;
        SpikeHandler.zombiePind += OnPin;
        Deadlane.Game.Combat.EnemyDetector.kicking += OnKick;
        LevelTransition.turnOffCanvas += OnExit;
        LevelTransition.levelComplete += OnComplete;
        SaveSystem.inventory += OnOffer;
        try
        {
            Assert.True(host.Runtime.Scenes.LoadNow(level), host.Runtime.Scenes.LastError);
            var scene = host.Runtime.Scenes.ActiveScene!;
            player = scene.FindWithTag("Player")!;
            var move = scene.FindObjectsOfType<PlayerMove>().Single();
            var checkpointScreen = scene.FindByName("CheckPointCanvas", activeOnly: false)!.GetComponent<Canvas>()!;
            void Press(string name) => host.ScriptPointer.Click(scene.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no active '{name}' to press"));
            void Step() => host.Runtime.Step(GameHost.HeadlessFrame);

            for (int f = 0; f < 30; f++) Step();
            Press("StartButton");

            int standing = 0;
            bool nextPressed = false;
            for (int f = 0; f < MaxFrames && run.NextScene is null; f++)
            {
                Step();
                if (host.Runtime.Scenes.ActiveScene != scene)
                {
                    run.NextScene = host.Runtime.Scenes.ActiveSceneName;
                    break;
                }
                run.WidestX = Math.Max(run.WidestX, Math.Abs(player.Transform.Position.X));
                if (PlayerHealth.playerDead) break;

                // Standing on the checkpoint screen: a second's look at it, then START.
                standing = checkpointScreen.Enabled && !move.IsMoving ? standing + 1 : 0;
                if (standing == 60)
                {
                    run.CheckpointStops.Add((player.Transform.Position.Z, offered));
                    Note(offered ? "checkpoint with the inventory" : "checkpoint");
                    offered = false;
                    Press("StartButton");
                }
                if (run.CompleteFrame >= 0 && !nextPressed && host.Runtime.Time.FrameCount >= run.CompleteFrame + 60)
                {
                    nextPressed = true;
                    Press("NextButton");
                }
            }
            run.DeadAtEnd = PlayerHealth.playerDead;
            run.PlayerAtEnd = player.Transform.Position;
            return run;
        }
        finally
        {
            Zombie.zombieAttack -= OnBite;
            SpikeHandler.zombiePind -= OnPin;
            Deadlane.Game.Combat.EnemyDetector.kicking -= OnKick;
            LevelTransition.turnOffCanvas -= OnExit;
            LevelTransition.levelComplete -= OnComplete;
            SaveSystem.inventory -= OnOffer;
            host.Runtime.Scenes.LoadBuilt(new Scene("Empty"));
            host.Runtime.Step(GameHost.HeadlessFrame);
            PlayWorld.ResetSharedState();
        }
    }

    /// <summary>The level's checkpoints as its file places them: z and whether each offers the inventory.</summary>
    private static (float z, bool inventory)[] Checkpoints(string level)
    {
        PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        try
        {
            Assert.True(host.Runtime.Scenes.LoadNow(level), host.Runtime.Scenes.LastError);
            return host.Runtime.Scenes.ActiveScene!.FindObjectsOfType<RespawnManager>()
                .Select(c => (c.Transform.Position.Z, c.inventoryAvailable)).OrderBy(c => c.Z).ToArray();
        }
        finally
        {
            host.Runtime.Scenes.LoadBuilt(new Scene("Empty"));
            host.Runtime.Step(GameHost.HeadlessFrame);
            PlayWorld.ResetSharedState();
        }
    }

    [Theory]
    [InlineData("Level2", "Level3", 1)]
    [InlineData("Level2", "Level3", 3)]
    [InlineData("Level2", "Level3", 17)]
    [InlineData("Level3", "Menu", 1)]
    [InlineData("Level3", "Menu", 3)]
    [InlineData("Level3", "Menu", 17)]
    public void An_unsteered_run_stops_at_every_checkpoint_reaches_the_exit_alive_and_goes_on_to_the_next_scene(string level, string next, ulong seed)
    {
        var checkpoints = Checkpoints(level);
        var run = Play(level, seed);

        Assert.False(run.DeadAtEnd, $"died at {run.PlayerAtEnd}: {run}");
        Assert.True(run.CompleteFrame >= 0, $"never completed, stopped at {run.PlayerAtEnd}: {run}");

        // Every checkpoint held the run, in order, just short of its gate; only the one that says so offered the inventory.
        Assert.True(checkpoints.Length == run.CheckpointStops.Count, $"{run.CheckpointStops.Count} of {checkpoints.Length} checkpoints held the run: {run}");
        for (int i = 0; i < checkpoints.Length; i++)
        {
            Assert.True(run.CheckpointStops[i].z > checkpoints[i].z - 1.5f && run.CheckpointStops[i].z < checkpoints[i].z, $"checkpoint {i + 1} at {checkpoints[i].z}: {run}");
            Assert.Equal(checkpoints[i].inventory, run.CheckpointStops[i].inventory);
        }

        // The exit's sequence ran its 3.5 s; the fights never turned the character far enough off the centre line to
        // reach the crates and barrels along the sides (their near edges 1.65 m out or more, less its radius); it fought its
        // way through and pinned a body on the spikes.
        Assert.Equal(210, run.CompleteFrame - run.ExitFrame);
        Assert.True(run.WidestX < 1.2f, $"strayed {run.WidestX:F2} m off the centre line: {run}");
        Assert.True(run.Pushes >= 8, $"only {run.Pushes} pushes: {run}");
        Assert.True(run.Pins >= 1, $"no body was pinned on the spikes: {run}");
        Assert.True(run.Bites <= 1, $"{run.Bites} bites on a run that never steered: {run}");
        Assert.Equal(next, run.NextScene);
    }

    /// <summary>What an object covers of the road seen from above (x, z): its box collider, else the point it stands on.</summary>
    private static (Vector2 min, Vector2 max) Footprint(SceneObject o)
    {
        var p = o.Transform.Position;
        if (o.GetComponent<BoxCollider>() is not { } box) return (new Vector2(p.X, p.Z), new Vector2(p.X, p.Z));
        var c = new Vector2(p.X + box.Center.X, p.Z + box.Center.Z);
        var half = new Vector2(box.Size.X, box.Size.Z) / 2;
        return (c - half, c + half);
    }

    [Theory]
    [InlineData("Level1", 170, "Level2")]
    [InlineData("Level2", 220, "Level3")]
    [InlineData("Level3", 250, "Menu")]
    public void The_level_is_long_has_one_inventory_checkpoint_its_road_runs_thirty_metres_past_the_exit_and_it_leads_on(string level, float shortest, string next)
    {
        PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        try
        {
            Assert.True(host.Runtime.Scenes.LoadNow(level), host.Runtime.Scenes.LastError);
            var scene = host.Runtime.Scenes.ActiveScene!;
            float exit = scene.FindObjectsOfType<LevelTransition>().Single().Transform.Position.Z;
            Assert.True(exit >= shortest, $"the exit is only {exit} m down the road");

            var checkpoints = scene.FindObjectsOfType<RespawnManager>();
            Assert.NotEmpty(checkpoints);
            Assert.Single(checkpoints, c => c.inventoryAvailable);
            Assert.All(checkpoints, c => Assert.InRange(c.Transform.Position.Z, 10f, exit - 10f));

            // Beside the spot where the inventory gate stops the character (its trigger's near face, less the
            // character's radius) stands the level's one chest, strictly within its camera's 3 m; the rest of 4 m
            // of the road's right-hand side stays free.
            var inventoryGate = checkpoints.Single(c => c.inventoryAvailable).Transform.Position.Z;
            float stop = inventoryGate - 0.5f - 0.35f;
            var chest = scene.FindObjectsOfType<InventoryCam>().Single();
            float reach = Vector3.Distance(chest.Transform.Position, new Vector3(0, 0, stop));
            Assert.True(reach < InventoryCam.NearDistance - 0.3f, $"the chest stands {reach:0.00} m from where the character stops");
            var street = new[] { "Ground", "Lane", "WallL", "WallR" };
            var inTheWay = scene.Roots
                .Where(o => o.GetComponent<RespawnManager>() is null && o.GetComponent<InventoryCam>() is null)
                .Where(o => !street.Any(n => o.Name.StartsWith(n, StringComparison.Ordinal)))
                .Where(o => Footprint(o) is var (min, max) && max.X > 1.2f && min.X < 3.2f && max.Y > stop - 2f && min.Y < stop + 2f)
                .Select(o => o.Name).ToArray();
            Assert.Empty(inTheWay);

            // The ground, its navigation surface, the lane's sections and both walls carry on 30 m past the exit.
            var ground = scene.FindByName("Ground")!;
            var box = ground.GetComponent<BoxCollider>()!;
            var surface = ground.GetComponent<Deadlane.Engine.Navigation.NavMeshSurface>()!;
            Assert.True(ground.Transform.Position.Z + box.Center.Z + box.Size.Z / 2 >= exit + 30);
            Assert.True(ground.Transform.Position.Z + surface.Center.Z + surface.Size.Y / 2 >= exit + 30);
            foreach (string piece in new[] { "Lane", "WallL", "WallR" })
            {
                // each piece is 40 m long from its origin: the numbered sections of the lane, and the walls inside each
                float end = scene.Objects
                    .Where(o => piece == "Lane"
                        ? o.Transform.Parent is null && o.Name.StartsWith(piece, StringComparison.Ordinal) && char.IsDigit(o.Name[piece.Length])
                        : o.Name == piece)
                    .Max(o => o.Transform.Position.Z + 40);
                Assert.True(end >= exit + 30, $"the {piece} pieces end at {end}");
            }
            Assert.Equal(next, scene.FindObjectsOfType<GameStatuse>().Single().sceneName);
        }
        finally
        {
            host.Runtime.Scenes.LoadBuilt(new Scene("Empty"));
            host.Runtime.Step(GameHost.HeadlessFrame);
            PlayWorld.ResetSharedState();
        }
    }
}
