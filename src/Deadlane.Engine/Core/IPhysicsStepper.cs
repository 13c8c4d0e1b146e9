namespace Deadlane.Engine.Core;

/// <summary>
/// The physics world as the fixed-step stage sees it: after the components' fixed-step hooks the
/// runtime steps the world, then asks it to deliver the trigger entries and exits of that step.
/// </summary>
public interface IPhysicsStepper
{
    void StepWorld(float dt);
    void DispatchTriggers();
}
