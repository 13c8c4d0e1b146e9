using Deadlane.Engine.Channels;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Captions;
using Deadlane.Game.Core;

namespace Deadlane.Game.Inventory;

/// <summary>
/// A pickup in the level that unlocks items for good. Every time the character walks into it, it stores the
/// unlock of each item it carries, all in one write, and then tells the item cards and the signals, even when it
/// carries none. It stays where it is.
/// </summary>
public sealed class UnlockItem : Component
{
    /// <summary>A pickup has stored its unlocks.</summary>
    public static event Action? unlockItem;

    public bool knife;
    public bool pistol;
    public bool grenade;
    public bool shield;
    public GameDataKeys? dataKeys;

    private IKeyValueStore store = null!;
    private SoundCaptions? captions;

    private GameDataKeys Keys => dataKeys ??= new GameDataKeys();

    protected override void OnCreate()
    {
        store = Runtime.Require<IKeyValueStore>();
        captions = Runtime.Get<SoundCaptions>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        if (knife || pistol || grenade || shield)
        {
            var keys = Keys;
            store.Write(b =>
            {
                if (knife) b.SetInt(keys.knife, 1);
                if (pistol) b.SetInt(keys.pistol, 1);
                if (grenade) b.SetInt(keys.grenade, 1);
                if (shield) b.SetInt(keys.shield, 1);
            });
        }
        Channel.Raise(unlockItem);
        captions?.Heard(SoundCaption.SupplyCase, Transform.Position);
    }
}
