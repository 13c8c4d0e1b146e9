using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Inventory;

/// <summary>A green signal that pulses from the start of the scene: something is waiting for the player.</summary>
public sealed class GreenSignal : Component
{
    public Image? greenSignal;

    protected override void OnStart() => GreenLight();

    public void GreenLight() => SignalPulse.Start(greenSignal);
}
