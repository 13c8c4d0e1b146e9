using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Physics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Scenes;
using static Deadlane.Engine.Tests.Physics.PhysicsScene;

namespace Deadlane.Engine.Tests.Physics;

/// <summary>
/// A scene's start hooks run before its first fixed step: a character placed at the level's origin and moved to
/// its checkpoint by its start hook never hears the trigger that stands at the origin, however the scene came in.
/// </summary>
public class StartBeforePhysicsTests
{
    /// <summary>Moves its object to <see cref="To"/> in its start hook, and notes when that ran.</summary>
    private sealed class MoveOnStart : Component
    {
        public Vector3? To;
        // A delegate, so that a copy made at run time notes into the same log.
        public Action<string> Note = _ => { };

        protected internal override void OnStart()
        {
            Note($"{Name}:start");
            if (To is { } to) Transform.Position = to;
        }
    }

    /// <summary>Serves one scene built in code under the build name "Level".</summary>
    private sealed class OneScene(Func<Scene> build) : ISceneSource
    {
        public Scene Build(BuildEntry entry) => build();
        public Scene BuildFromFile(string path) => throw new NotSupportedException();
    }

    public enum Load { Now, DeferredByName, DeferredBuilt }
    public enum Mover { StaticCollider, KinematicBody, DynamicBody }

    private static (Scene scene, List<string> log) Level(Mover kind, bool moveAway)
    {
        var log = new List<string>();
        var scene = new Scene("Level", 1);
        var zone = new SceneObject("Zone");
        Box(zone, new Vector3(2f), trigger: true);
        zone.AddComponent<TriggerLog>().Log = log;
        scene.Add(zone);
        scene.Add(Player(kind, moveAway, log));
        return (scene, log);
    }

    private static SceneObject Player(Mover kind, bool moveAway, List<string> log)
    {
        var player = new SceneObject("Player");
        if (kind != Mover.StaticCollider) Body(player, kinematic: kind == Mover.KinematicBody, gravity: false);
        Sphere(player, 0.5f);
        player.AddComponent<TriggerLog>().Log = log;
        var move = player.AddComponent<MoveOnStart>();
        move.Note = log.Add;
        if (moveAway) move.To = new Vector3(6f, 0f, 0f);
        return player;
    }

    private static List<string> Run(Load how, Mover kind, bool moveAway)
    {
        var runtime = new GameRuntime(1);
        PhysicsWorld.Install(runtime);
        List<string> log = null!;
        Scene Build()
        {
            var (scene, l) = Level(kind, moveAway);
            log = l;
            return scene;
        }
        runtime.Scenes.Source = new OneScene(Build);
        runtime.Scenes.BuildList = new BuildList(new[] { new BuildEntry("Menu", 0, "menu"), new BuildEntry("Level", 1, "level") });

        if (how == Load.Now)
        {
            Assert.True(runtime.Scenes.LoadNow("Level"));
        }
        else
        {
            // The level is asked for during a frame of a running scene and comes in at that frame's deferred point.
            Assert.True(runtime.Scenes.LoadNow(new Scene("Menu", 0)));
            runtime.Step(Frame);
            if (how == Load.DeferredByName) runtime.Scenes.LoadScene("Level");
            else runtime.Scenes.LoadBuilt(Build());
            runtime.Step(Frame);
            Assert.Equal("Level", runtime.Scenes.ActiveSceneName);
        }
        for (int i = 0; i < 30; i++) runtime.Step(Frame);
        return log;
    }

    [Theory]
    [InlineData(Load.Now, Mover.StaticCollider)]
    [InlineData(Load.Now, Mover.KinematicBody)]
    [InlineData(Load.Now, Mover.DynamicBody)]
    [InlineData(Load.DeferredByName, Mover.StaticCollider)]
    [InlineData(Load.DeferredByName, Mover.KinematicBody)]
    [InlineData(Load.DeferredBuilt, Mover.DynamicBody)]
    public void A_start_hook_that_moves_its_object_out_of_a_trigger_it_spawns_in_hears_no_entry(Load how, Mover kind)
    {
        var log = Run(how, kind, moveAway: true);
        Assert.Equal(new[] { "Player:start" }, log);
    }

    [Theory]
    [InlineData(Load.Now)]
    [InlineData(Load.DeferredByName)]
    public void Staying_where_it_spawned_it_hears_the_entry_after_its_start(Load how)
    {
        var log = Run(how, Mover.KinematicBody, moveAway: false);
        Assert.Equal(new[] { "Player:start", "Zone+Player", "Player+Zone" }, log);
    }

    /// <summary>Makes a copy of <see cref="Template"/> at the origin in its start hook.</summary>
    private sealed class SpawnOnStart : Component
    {
        public SceneObject Template = null!;

        protected internal override void OnStart() => Runtime.Instantiate(Template, Vector3.Zero, Quaternion.Identity);
    }

    [Fact]
    public void An_object_made_by_a_start_hook_of_the_new_scene_also_starts_before_the_first_step()
    {
        var runtime = new GameRuntime(1);
        PhysicsWorld.Install(runtime);
        var log = new List<string>();
        var scene = new Scene("Level", 1);
        var zone = new SceneObject("Zone");
        Box(zone, new Vector3(2f), trigger: true);
        zone.AddComponent<TriggerLog>().Log = log;
        scene.Add(zone);
        // The player is the spawner's copy of a template, made at the origin inside the zone.
        var template = Player(Mover.KinematicBody, moveAway: true, log);
        var spawner = new SceneObject("Spawner");
        spawner.AddComponent<SpawnOnStart>().Template = template;
        scene.Add(spawner);

        Assert.True(runtime.Scenes.LoadNow(scene));
        Assert.Equal(new[] { "Player:start" }, log);
        for (int i = 0; i < 30; i++) runtime.Step(Frame);
        Assert.Equal(new[] { "Player:start" }, log);
    }
}
