using System.Numerics;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Core;

namespace Deadlane.Game.World;

/// <summary>
/// The checkpoint keeper on the character. Touching a checkpoint announces it, stores the character's position
/// at the touch (with the level's name, in one write, so a crash never leaves a torn position), switches the
/// checkpoint off for this run and, when it says so, offers the inventory. Before the first frame of a level
/// loaded for a respawn it puts the character back at the stored position, when that position was stored in
/// this level (a position stored without a level name, by an older save, counts everywhere), and clears the
/// respawn signal either way.
/// </summary>
public sealed class SaveSystem : Component
{
    /// <summary>The character touched a checkpoint (raised before the position is stored).</summary>
    public static event Action? chackPoint;

    /// <summary>The checkpoint offers the inventory.</summary>
    public static event Action? inventory;

    public float x;
    public float y;
    public float z;
    public GameDataKeys? dataKeys;

    private IKeyValueStore store = null!;
    private GameDataKeys Keys => dataKeys ??= new GameDataKeys();

    protected override void OnCreate() => store = Runtime.Require<IKeyValueStore>();

    protected override void OnStart()
    {
        if (!GameBools.gameLoaded) return;
        if (HasCheckpointHere(store, Keys, Runtime.Scenes.ActiveSceneName))
        {
            x = store.GetFloat(Keys.X);
            y = store.GetFloat(Keys.Y);
            z = store.GetFloat(Keys.Z);
            Transform.Position = new Vector3(x, y, z);
        }
        GameBools.gameLoaded = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var checkpoint = other.GetComponent<RespawnManager>();
        if (checkpoint is null) return;
        Channel.Raise(chackPoint);
        SavePlayerPosition();
        checkpoint.SceneObject.SetActive(false);
        if (checkpoint.inventoryAvailable) Channel.Raise(inventory);
    }

    public void SavePlayerPosition()
    {
        var p = Transform.Position;
        (x, y, z) = (p.X, p.Y, p.Z);
        var keys = Keys;
        string level = Runtime.Scenes.ActiveSceneName;
        store.Write(b =>
        {
            b.SetFloat(keys.X, x);
            b.SetFloat(keys.Y, y);
            b.SetFloat(keys.Z, z);
            b.SetString(keys.checkPointScene, level);
        });
    }

    /// <summary>
    /// Whether the store holds a checkpoint that belongs to <paramref name="level"/>: "X" is stored and either no
    /// level name is (an older save) or the stored name is this level's.
    /// </summary>
    public static bool HasCheckpointHere(IKeyValueStore store, GameDataKeys keys, string level, string xKey = "")
    {
        if (!store.HasKey(xKey.Length > 0 ? xKey : keys.X)) return false;
        return !store.HasKey(keys.checkPointScene) || store.GetString(keys.checkPointScene) == level;
    }
}
