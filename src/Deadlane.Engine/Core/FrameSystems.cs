using Deadlane.Engine.Timing;

namespace Deadlane.Engine.Core;

/// <summary>A service that the runtime advances once per frame in one of its stages (input, late systems).</summary>
public interface IFrameSystem
{
    void Advance(GameTime time);
}

/// <summary>
/// The physics world as the fixed-step stage sees it: after the components' fixed-step hooks the
/// runtime steps the world, then asks it to deliver the trigger entries and exits of that step.
/// </summary>
public interface IPhysicsStepper
{
    void StepWorld(float dt);
    void DispatchTriggers();
}

/// <summary>Draws a frame (desktop only); headless runs have none.</summary>
public interface IFrameRenderer
{
    void Draw(GameRuntime runtime);
}

/// <summary>One named stage of the frame.</summary>
public sealed record FrameStage(string Name, Action Run);
