using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Enemies;
using Deadlane.Game.Tests.Inventory;

namespace Deadlane.Game.Tests.Enemies;

/// <summary>
/// The shipped first level seen through its own camera and through one that looks at the empty sky. "Drawn" is what the
/// window's renderer draws: the active renderers of the render world whose box lies inside the drawing camera's view.
/// </summary>
[Collection("Static state")]
public class RenderManagerTests
{
    private static RenderWorld Render(LevelSession level) => level.Host.Runtime.Get<RenderWorld>()!;

    private static SkinnedMeshRenderer[] DrawnParts(RenderWorld render)
    {
        var frustum = render.ActiveCamera!.GetFrustum(Camera.AspectOf(render.ScreenSize));
        return render.Renderers.OfType<SkinnedMeshRenderer>().Where(r => r.HasBounds && frustum.Intersects(r.WorldBounds)).ToArray();
    }

    private static bool OnEnemy(Renderer r) => r.GetComponentInParent<RenderManager>() is not null;

    /// <summary>Each enemy model's parts are on exactly while its shadow is seen, and then every part of it is.</summary>
    private static void AssertPartsFollowTheShadow(IEnumerable<RenderManager> models)
    {
        foreach (var model in models)
        {
            bool seen = model.GetComponent<MeshRenderer>()!.IsVisible;
            Assert.All(model.meshes, part => Assert.Equal(seen, part.Enabled));
        }
    }

    [Fact]
    public void With_every_enemy_model_out_of_view_no_skinned_mesh_is_drawn_or_even_walked_and_the_models_come_back_when_seen()
    {
        using var level = new LevelSession("Level1");
        level.Step(2);
        var render = Render(level);
        var models = level.Scene.FindObjectsOfType<RenderManager>();
        Assert.Equal(level.Scene.FindObjectsOfType<EnemyDeathManager>().Count, models.Count);
        Assert.All(models, m => Assert.True(m.meshes.Length >= 11, $"{m.Name} gathered {m.meshes.Length} parts"));
        AssertPartsFollowTheShadow(models);
        var seenAtStart = models.Where(m => m.meshes[0].Enabled).ToArray();
        Assert.NotEmpty(seenAtStart);
        Assert.Contains(DrawnParts(render), OnEnemy);

        // The level's camera off, and one high over the road looking at the empty sky instead.
        var camera = render.ActiveCamera!;
        camera.Enabled = false;
        var sky = new SceneObject("SkyCamera");
        sky.Transform.Position = new Vector3(0, 60, 80);
        sky.Transform.Rotation = MathX.Euler(-90, 0, 0);
        sky.AddComponent<Camera>().Depth = 50;
        var skyCamera = level.Host.Runtime.Instantiate(sky, sky.Transform.Position, sky.Transform.Rotation);
        level.Step();

        Assert.Empty(DrawnParts(render));
        Assert.DoesNotContain(render.Renderers, r => r is SkinnedMeshRenderer && OnEnemy(r));
        AssertPartsFollowTheShadow(models);

        skyCamera.SetActive(false);
        camera.Enabled = true;
        level.Step();
        AssertPartsFollowTheShadow(models);
        Assert.Equal(seenAtStart, models.Where(m => m.meshes[0].Enabled));
        Assert.Contains(DrawnParts(render), OnEnemy);
    }

    [Fact]
    public void Along_an_unsteered_run_each_enemys_parts_are_on_exactly_while_its_shadow_is_seen()
    {
        using var level = new LevelSession("Level1");
        level.Seconds(0.5);
        level.Press("StartButton");
        var models = level.Scene.FindObjectsOfType<RenderManager>();
        int hidden = 0, shown = 0;
        for (int f = 0; f < 60 * 20; f++)
        {
            level.Step();
            if (f % 10 != 0) continue;
            AssertPartsFollowTheShadow(models.Where(m => !m.IsDestroyed));
            hidden += models.Count(m => !m.IsDestroyed && !m.meshes[0].Enabled);
            shown += models.Count(m => !m.IsDestroyed && m.meshes[0].Enabled);
        }
        // The run saw both: enemies ahead in view and ones it had passed, behind the camera.
        Assert.True(hidden > 0 && shown > 0, $"hidden {hidden}, shown {shown}");
    }
}
