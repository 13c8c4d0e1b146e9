using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Inventory;

/// <summary>A signal that comes on, pulsing, when a pickup unlocks items.</summary>
public sealed class UnlockedSignal : Component
{
    public Image? signal;

    protected override void OnEnable() => UnlockItem.unlockItem += GreenSignal;
    protected override void OnDisable() => UnlockItem.unlockItem -= GreenSignal;

    public void GreenSignal()
    {
        if (signal is null) return;
        signal.Enabled = true;
        SignalPulse.Start(signal);
    }
}
