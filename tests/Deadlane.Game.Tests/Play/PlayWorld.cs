using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Core;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Play;

/// <summary>
/// A game host with every engine service and a level built in code: a floor, a player and whatever a test
/// adds, stepped at 60 frames a second. Shared game state is reset when it is made and when it is disposed.
/// </summary>
public sealed class PlayWorld : IDisposable
{
    public const float Frame = GameHost.HeadlessFrame;

    public PlayWorld()
    {
        ResetSharedState();
        Host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        Scene = new Scene("Play", 1);
        var floor = Add("Floor", new Vector3(0, -0.5f, 50));
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 200);
    }

    public GameHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public Scene Scene { get; }

    public SceneObject Add(string name, Vector3 position, string tag = Tags.Untagged, int layer = 0)
    {
        var obj = new SceneObject(name) { Tag = tag, Layer = layer };
        obj.Transform.Position = position;
        Scene.Add(obj);
        return obj;
    }

    /// <summary>A box trigger volume with a tag, e.g. an obstacle or a hub.</summary>
    public BoxCollider Volume(string name, Vector3 position, Vector3 size, string tag = Tags.Untagged)
    {
        var obj = Add(name, position, tag);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>The character: a "Player"-tagged capsule on a kinematic body with movement and health.</summary>
    public PlayerMove Player(Vector3 position, float boundaryXMax = 3f, float boundaryXMin = 1.5f)
    {
        var obj = new SceneObject("Player") { Tag = GameTags.Player, Layer = GameLayers.Player };
        obj.Transform.Position = position;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        var move = obj.AddComponent<PlayerMove>();
        move.normalSpeed = 6f;
        move.maxSpeed = 10f;
        move.minSpeed = 2f;
        move.boundaryXMax = boundaryXMax;
        move.boundaryXMin = boundaryXMin;
        obj.AddComponent<PlayerHealth>();
        Scene.Add(obj);
        return move;
    }

    public void Start() => Assert.True(Runtime.Scenes.LoadNow(Scene), Runtime.Scenes.LastError);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public void Seconds(double seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>Holds the gamepad stick from now on (the next input stage reads it).</summary>
    public void Stick(float x, float y = 0f) => Host.Input.Devices.GamepadLeftStick = new Vector2(x, y);

    public void Dispose()
    {
        Runtime.Scenes.LoadBuilt(new Scene("Empty"));
        Runtime.Step(Frame);
        Host.Dispose();
        ResetSharedState();
    }

    /// <summary>The start button's channel, as the UI raises it.</summary>
    public static void OpenDoor() => new Deadlane.Game.World.EventManager().OpenDoor();

    public static void ResetSharedState()
    {
        GameBools.gameLoaded = false;
        GameBools.ResetEquip();
        PlayerMove.isBitten = false;
        PlayerMove.isRuning = false;
        PlayerHealth.playerDead = false;
        // One grenade per run of the program: each test is a run of its own.
        Deadlane.Game.Combat.ThrowGrenade.grCount = 1;
    }
}
