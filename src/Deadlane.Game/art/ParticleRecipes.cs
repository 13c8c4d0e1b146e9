using System.Collections.Immutable;
using Deadlane.Engine.Rendering;

namespace Deadlane.Game.Art;

/// <summary>
/// The game's particle effects by name: what each effect that content names emits
/// (<c>{"type": "ParticleEffect", "Kind": "Blood"}</c>). The catalog asks once per name; a name that is not here is a
/// content fault, so a misspelt effect cannot load and silently play something else. Each recipe is built once and
/// shared by every effect that names it.
/// </summary>
public static class ParticleRecipes
{
    /// <summary>A spray of dark red drops that fall.</summary>
    public static readonly ParticleRecipe Blood = new("Blood", 0.8f,
        new ParticleLayer(28, 0f, ParticleDirection.Up, 0.9f, 0.05f, new(1.5f, 3.5f), new(0.35f, 0.7f), new(0.05f, 0.09f), new(0.02f, 0.04f),
            new(0.55f, 0.02f, 0.02f, 1f), new(0.3f, 0f, 0f, 0.8f), 9.81f, 0.5f));

    /// <summary>A ball of fire with smoke that rises and spreads after it.</summary>
    public static readonly ParticleRecipe Explosion = new("Explosion", 2.5f,
        // The fireball burns for most of a second, long enough to read as fire before the smoke takes over.
        new ParticleLayer(40, 0.05f, ParticleDirection.Sphere, 0f, 0.3f, new(3f, 7f), new(0.6f, 1.0f), new(0.5f, 0.75f), new(0.9f, 1.3f),
            new(1f, 0.9f, 0.4f, 1f), new(0.95f, 0.35f, 0.05f, 0.3f), -1f, 3.5f),
        new ParticleLayer(22, 0.3f, ParticleDirection.Up, 0.6f, 0.4f, new(0.8f, 2f), new(1.2f, 2.2f), new(0.6f, 0.9f), new(1.6f, 2.4f),
            new(0.3f, 0.28f, 0.26f, 0.85f), new(0.55f, 0.55f, 0.55f, 0f), -1.2f, 1.2f));

    /// <summary>A short bright burst along the muzzle's forward.</summary>
    public static readonly ParticleRecipe MuzzleFlash = new("MuzzleFlash", 0.1f,
        new ParticleLayer(8, 0f, ParticleDirection.Forward, 0.25f, 0.02f, new(4f, 8f), new(0.04f, 0.08f), new(0.1f, 0.16f), new(0.02f, 0.04f),
            new(1f, 0.95f, 0.6f, 1f), new(1f, 0.6f, 0.1f, 0f), 0f, 0f));

    /// <summary>A low puff of dust that spreads and settles.</summary>
    public static readonly ParticleRecipe Dust = new("Dust", 1.2f,
        new ParticleLayer(14, 0f, ParticleDirection.Up, 1.2f, 0.2f, new(0.4f, 1.2f), new(0.6f, 1.2f), new(0.2f, 0.3f), new(0.5f, 0.7f),
            new(0.6f, 0.52f, 0.4f, 0.6f), new(0.6f, 0.55f, 0.45f, 0f), 0.3f, 2f));

    /// <summary>Every recipe, in the order the docs list them.</summary>
    public static readonly ImmutableArray<ParticleRecipe> All = ImmutableArray.Create(Blood, Explosion, MuzzleFlash, Dust);

    private static readonly Dictionary<string, ParticleRecipe> byName = All.ToDictionary(r => r.Name, StringComparer.Ordinal);

    /// <summary>The catalog's source of recipes: the recipe of this name (names are case-sensitive), or null.</summary>
    public static ParticleRecipe? Find(string name) => byName.GetValueOrDefault(name);
}
