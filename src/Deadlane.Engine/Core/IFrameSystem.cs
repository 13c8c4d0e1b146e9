using Deadlane.Engine.Timing;

namespace Deadlane.Engine.Core;

/// <summary>A service that the runtime advances once per frame in one of its stages (input, late systems).</summary>
public interface IFrameSystem
{
    void Advance(GameTime time);
}
