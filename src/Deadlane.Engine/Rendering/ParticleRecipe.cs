using Deadlane.Engine.Assets;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// What one kind of particle effect emits: its layers and the length of one play. Content names a recipe by string
/// (<c>{"type": "ParticleEffect", "Kind": "Sparks"}</c>); the game gives the <see cref="AssetCatalog"/> a source that
/// says, once per name, which recipe that is, and refuses a name it does not know. Effects naming the same recipe
/// share one instance, which never changes.
/// </summary>
public sealed class ParticleRecipe : EngineAsset
{
    private readonly ParticleLayer[] layers;

    /// <param name="name">The name content uses.</param>
    /// <param name="duration">Seconds one play lasts; emission stops with it.</param>
    /// <param name="layers">What is emitted, at least one layer.</param>
    public ParticleRecipe(string name, float duration, params ParticleLayer[] layers) : base(name)
    {
        if (!(duration > 0f) || !float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a play lasts a positive number of seconds");
        if (layers is null || layers.Length == 0) throw new ArgumentException("a recipe has at least one layer", nameof(layers));
        foreach (var l in layers)
        {
            ArgumentNullException.ThrowIfNull(l, nameof(layers));
            if (l.Count < 0 || l.EmitOver < 0f) throw new ArgumentException($"a layer of {MessageText.Quote(name)} has a negative count or emission time", nameof(layers));
            Capacity += l.Count;
        }
        Duration = duration;
        this.layers = (ParticleLayer[])layers.Clone();
    }

    // The handle the catalog makes for a name before anything has said what it is: it emits nothing.
    private ParticleRecipe(string name) : base(name) => layers = Array.Empty<ParticleLayer>();

    /// <summary>Seconds one play lasts.</summary>
    public float Duration { get; }

    public IReadOnlyList<ParticleLayer> Layers => layers;

    /// <summary>The most particles one play can have alive at once: the layers' counts together.</summary>
    public int Capacity { get; }

    internal ReadOnlySpan<ParticleLayer> LayerSpan => layers;
}
