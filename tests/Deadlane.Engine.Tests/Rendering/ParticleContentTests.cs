/*
 * Checks how a recipe name in level or template JSON becomes a ParticleRecipe on the loaded
 * effect. Load writes a small level into the test's own content folder and loads it from there. A
 * test that wants real recipes sets the source first, because names are looked up during loading
 * and an unsupplied one becomes a placeholder.
 */
using System.Numerics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tests.Content;

namespace Deadlane.Engine.Tests.Rendering;

/// <summary>
/// Content names a particle effect's recipe by string; whoever fills the catalog says what each name is. The faults of
/// a name nothing knows are in <see cref="LevelErrorTests"/>.
/// </summary>
public sealed class ParticleContentTests : IDisposable
{
    private static readonly ParticleRecipe Sparks = new("Sparks", 0.5f, new ParticleLayer(6, 0f, ParticleDirection.Sphere, 0f, 0f,
        new(1f, 2f), new(0.2f, 0.4f), new(0.05f, 0.05f), new(0.01f, 0.01f), Vector4.One, Vector4.Zero, 0f, 0f));

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no cached recipe or template
    /// carries over from one to another.
    /// </summary>
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    private Scene Load(string objects) => folder.Content.Levels.Load(folder.Level("Fx", $$"""{"name": "Fx", "objects": {{objects}}}"""));

    [Fact]
    public void Effects_naming_a_recipe_share_the_one_instance_the_catalogs_source_gives_for_it()
    {
        int asked = 0;
        // The counter shows caching: two effects name "Sparks", one of them through a template,
        // yet the source is asked once.
        folder.Content.Assets.SetSource<ParticleRecipe>(name => { asked++; return name == "Sparks" ? Sparks : null; });
        folder.Template("Burst", """{"name": "Burst", "components": [{"type": "ParticleEffect", "Kind": "Sparks", "Scale": 2}]}""");

        var scene = Load("""
            [{"name": "A", "components": [{"type": "ParticleEffect", "Kind": "Sparks", "PlayOnAwake": false, "Duration": 3}]},
             {"name": "B", "template": "Burst"}]
            """);

        var a = scene.FindByName("A", activeOnly: false)!.GetComponent<ParticleEffect>()!;
        var b = scene.FindByName("B", activeOnly: false)!.GetComponent<ParticleEffect>()!;
        Assert.Same(Sparks, a.Kind);
        Assert.Same(Sparks, b.Kind);
        // A's own Duration of 3 overrides the recipe's 0.5 s, while B gives none and falls back to
        // the recipe.
        Assert.Equal((false, 3f, 3f), (a.PlayOnAwake, a.Duration, a.EffectiveDuration));
        Assert.Equal((true, 2f, 0.5f), (b.PlayOnAwake, b.Scale, b.EffectiveDuration));
        Assert.Equal(1, asked);
    }

    [Fact]
    public void Before_anything_supplies_recipes_a_named_one_is_a_placeholder_that_emits_nothing()
    {
        var scene = Load("""[{"name": "A", "components": [{"type": "ParticleEffect", "Kind": "Later", "PlayOnAwake": false}]}]""");

        var recipe = scene.FindByName("A", activeOnly: false)!.GetComponent<ParticleEffect>()!.Kind!;

        Assert.True(recipe.IsPlaceholder);
        // A placeholder may have no layers, though the public constructor refuses that.
        Assert.Equal(("Later", 0, 0), (recipe.Name, recipe.Layers.Count, recipe.Capacity));
        Assert.Same(recipe, folder.Content.Assets.Get<ParticleRecipe>("Later"));
    }
}
