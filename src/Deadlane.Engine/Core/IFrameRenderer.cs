namespace Deadlane.Engine.Core;

/// <summary>Draws a frame (desktop only); headless runs have none.</summary>
public interface IFrameRenderer
{
    void Draw(GameRuntime runtime);
}
