using Deadlane.Engine.Audio;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;

namespace Deadlane.Game.Inventory;

/// <summary>Interface sounds played from buttons: the chest's creak when the inventory is opened.</summary>
public sealed class UISounds : Component
{
    public AudioSource? audioSource;

    public void Chest(UI_SFX sfx)
    {
        if (audioSource is not null && sfx?.chestSound is not null) audioSource.PlayOneShot(sfx.chestSound);
    }
}
