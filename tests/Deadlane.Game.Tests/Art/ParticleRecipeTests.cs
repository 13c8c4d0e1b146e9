/*
 * Checks particle effects from both ends: that the names in content resolve to registered recipes,
 * and that the recipes move as their names suggest. The content cases compare the raw JSON with
 * what a loaded host hands out, and read a template written to a temporary folder to pin the error
 * text. The behaviour cases all go through Play, which puts one effect into a fresh runtime, and
 * Step, which advances that runtime by whole frames. The class belongs to the Static state
 * collection, so xUnit does not run it in parallel with other classes of that collection.
 */
using System.Numerics;
using System.Text.Json;
using Deadlane.Engine.Content;
using Deadlane.Engine.Core;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.Scenes;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Art;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Art;

/// <summary>
/// The game's particle effects: content names each by string, the art registers what each emits, and each looks as
/// its name says (blood falls, an explosion's smoke follows its fire, a muzzle flash leaves along the barrel).
/// </summary>
// The shipped-content case builds a game host, which makes its input system the current one.
[Collection("Static state")]
public sealed class ParticleRecipeTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case has a folder of its own,
    /// deleted again by Dispose.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("deadlane-particles-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// Reads the registry itself, so a recipe added to ParticleRecipes.All is tested without an
    /// edit here.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var r in ParticleRecipes.All) data.Add(r.Name);
        return data;
    }

    [Fact]
    public void Every_effect_the_shipped_templates_and_levels_name_is_a_registered_recipe()
    {
        // What the files say, read as plain JSON: every "Kind" of a ParticleEffect anywhere in them.
        var named = new HashSet<string>(StringComparer.Ordinal);
        // The parser rejects comments and trailing commas unless told otherwise, so both are
        // allowed explicitly. GetFiles looks at the top of each folder only.
        foreach (string folder in new[] { "templates", "levels" })
            foreach (string file in Directory.GetFiles(Path.Combine(HeadlessRun.AssetsFolder, folder), "*.json"))
                using (var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
                    CollectKinds(doc.RootElement, named);
        // Two empty lists would compare equal further down, so finding no names at all has to fail
        // here.
        Assert.NotEmpty(named);

        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        var content = host.Content;
        foreach (string level in Directory.GetFiles(Path.Combine(HeadlessRun.AssetsFolder, "levels"), "*.json")) content.Levels.Load(level);
        content.Templates.LoadAll();

        var handedOut = content.Assets.All<ParticleRecipe>().ToList();
        // Compares both ways: a name in the files that was not resolved fails, and so does a
        // recipe handed out that no file names. Both sides are sorted because a set promises no
        // order.
        Assert.Equal(named.Order(StringComparer.Ordinal), handedOut.Select(r => r.Name).Order(StringComparer.Ordinal));
        Assert.All(handedOut, r => Assert.Same(ParticleRecipes.Find(r.Name), r));
    }

    /// <summary>
    /// Walks the tree depth first. An array passes on its items and then leaves at the object
    /// check, as plain values do. An object's properties are visited even when it matched itself,
    /// so effects nested at any depth are found; one without a Kind adds nothing.
    /// </summary>
    private static void CollectKinds(JsonElement e, HashSet<string> into)
    {
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) CollectKinds(item, into);
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == nameof(ParticleEffect)
            && e.TryGetProperty("Kind", out var kind))
            into.Add(kind.GetString()!);
        foreach (var p in e.EnumerateObject()) CollectKinds(p.Value, into);
    }

    [Theory]
    [InlineData("Blod")]
    [InlineData("blood")]
    [InlineData("Explosions")]
    // A sound's name is not an effect's.
    [InlineData("PistolShot")]
    public void A_template_naming_an_effect_the_art_does_not_have_is_one_line_naming_the_file_the_object_and_the_field(string name)
    {
        string file = Path.Combine(temp, "templates", "Splash.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // With two dollar signs, single braces are plain JSON and only the doubled ones are filled
        // in.
        File.WriteAllText(file, $$"""{"name": "Splash", "components": [{"type": "ParticleEffect", "Kind": "{{name}}", "PlayOnAwake": true}]}""");
        var content = new GameContent(new ContentRoot(temp), typeof(Deadlane.Game.Core.Item).Assembly);
        GameArt.Register(content.Assets, content.Templates);

        var e = Assert.Throws<ContentException>(() => content.Templates.Get("Splash"));

        Assert.Equal($"{file}: object 'Splash': field 'ParticleEffect.Kind' no ParticleRecipe is named '{name}'", e.Message);
    }

    /// <summary>
    /// A default Quaternion is all zeros, which is no valid rotation, so it can stand for "not
    /// given" and becomes Identity. Kind and PlayOnAwake are set before the scene loads, so the
    /// effect is already playing when this returns, with no step taken.
    /// </summary>
    private static (GameRuntime runtime, ParticleEffect fx) Play(string name, Quaternion rotation = default)
    {
        var runtime = new GameRuntime(1);
        RenderWorld.Install(runtime);
        var scene = new Scene("Fx", 0);
        var obj = new SceneObject("Fx");
        obj.Transform.LocalRotation = rotation == default ? Quaternion.Identity : rotation;
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Kind = ParticleRecipes.Find(name);
        fx.PlayOnAwake = true;
        scene.Add(obj);
        Assert.True(runtime.Scenes.LoadNow(scene));
        return (runtime, fx);
    }

    private static void Step(GameRuntime runtime, float seconds)
    {
        // Rounds rather than cuts: 0.2 s is 12 frames, and a quotient landing just under 12 would
        // otherwise lose one.
        for (int i = (int)MathF.Round(seconds / Frame); i > 0; i--) runtime.Step(Frame);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_effect_plays_once_for_its_length_and_then_stops_by_itself(string name)
    {
        var (runtime, fx) = Play(name);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.AliveCount > 0);
        float duration = fx.EffectiveDuration;
        Step(runtime, duration * 0.5f);
        Assert.True(fx.IsPlaying);
        // The extra 0.05 s is three frames. Each half can lose at most half a frame to rounding,
        // so at least two frames past the end are stepped.
        Step(runtime, duration * 0.5f + 0.05f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void An_explosion_sends_smoke_after_its_fire_and_blood_falls()
    {
        var (runtime, explosion) = Play("Explosion");
        int atStart = explosion.AliveCount;
        Step(runtime, 0.2f);
        Assert.True(explosion.AliveCount > atStart, "smoke keeps coming after the first burst");

        var (bloodRuntime, blood) = Play("Blood");
        Step(bloodRuntime, 0.3f);
        foreach (var p in blood.Particles) Assert.True(p.Velocity.Y < 1.5f);
        float meanY = 0;
        foreach (var p in blood.Particles) meanY += p.Velocity.Y;
        // The limit above lets a few drops still rise slowly, while the mean demands that the bulk
        // is falling. With no drops left it is 0/0, which is NaN, and the comparison fails.
        Assert.True(meanY / blood.AliveCount < 0f, "drops are falling by now");
        Assert.All(blood.Particles.ToArray(), p => Assert.True(p.StartColor.X > 2f * p.StartColor.Y, $"{p.StartColor} is not red"));
    }

    [Fact]
    public void A_muzzle_flash_shoots_along_its_objects_forward()
    {
        var (_, fx) = Play("MuzzleFlash", MathX.Euler(0, 90, 0)); // facing +X
        Assert.NotEmpty(fx.Particles.ToArray());
        // Keeps each particle within 45 degrees of +X in the horizontal plane: (3, 0, 2) passes,
        // (1, 0, -2) does not.
        foreach (var p in fx.Particles) Assert.True(p.Velocity.X > MathF.Abs(p.Velocity.Z), $"{p.Velocity}");
    }
}
