using Deadlane.Engine.Core;
using Deadlane.Engine.Timing;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// Advances every active particle effect of the <see cref="RenderWorld"/> once per frame, in the late stage,
/// on scaled time (time scale 0 freezes them). Installed by <see cref="RenderWorld.Install"/>.
/// </summary>
public sealed class ParticleSystem : IFrameSystem
{
    private readonly RenderWorld world;

    internal ParticleSystem(RenderWorld world) => this.world = world;

    public void Advance(GameTime time)
    {
        float dt = time.DeltaTime;
        if (dt <= 0f) return;
        var effects = world.ParticleEffectList;
        // Walk down: an effect that stops may not leave the list, but one removed by a hook must not be skipped.
        for (int i = effects.Count - 1; i >= 0; i--)
        {
            if (i >= effects.Count) continue;
            effects[i].Simulate(dt);
        }
    }
}
