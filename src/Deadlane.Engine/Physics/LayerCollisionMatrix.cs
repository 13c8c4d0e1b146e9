using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Physics;

/// <summary>
/// Which physics layers touch which. By default every layer collides with every layer (itself included).
/// Contract: the relation is symmetric; a pair that does not collide gets neither contacts nor trigger
/// entries. Changes apply from the next physics step (a pair already inside each other's trigger leaves it
/// then). Layers are 0..31, by index or by a name of <see cref="Names"/>; anything else is an error.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] rows = new uint[32];

    public LayerCollisionMatrix() => Reset();

    /// <summary>Changes with every edit, so that the trigger pass knows when to look at every pair again.</summary>
    internal int Version { get; private set; }

    /// <summary>Every layer collides with every layer again.</summary>
    public void Reset()
    {
        Array.Fill(rows, uint.MaxValue);
        Version++;
    }

    /// <summary>The layer names the by-name calls read: the engine's own until the host gives it the content's.</summary>
    public LayerNames Names { get; set; } = new();

    public bool Collides(int layerA, int layerB) => (rows[Check(layerA)] & (1u << Check(layerB))) != 0;

    public bool Collides(string layerA, string layerB) => Collides(Names.NameToLayer(layerA), Names.NameToLayer(layerB));

    public void SetCollision(int layerA, int layerB, bool collide)
    {
        Check(layerA);
        Check(layerB);
        if (collide)
        {
            rows[layerA] |= 1u << layerB;
            rows[layerB] |= 1u << layerA;
        }
        else
        {
            rows[layerA] &= ~(1u << layerB);
            rows[layerB] &= ~(1u << layerA);
        }
        Version++;
    }

    public void SetCollision(string layerA, string layerB, bool collide) =>
        SetCollision(Names.NameToLayer(layerA), Names.NameToLayer(layerB), collide);

    /// <summary>The two layers pass through each other.</summary>
    public void Ignore(int layerA, int layerB) => SetCollision(layerA, layerB, false);

    /// <summary>The two named layers pass through each other.</summary>
    public void Ignore(string layerA, string layerB) => SetCollision(layerA, layerB, false);

    private static int Check(int layer) =>
        layer is >= 0 and < 32 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
}
