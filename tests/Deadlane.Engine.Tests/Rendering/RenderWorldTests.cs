/*
 * Exercises the render world: which renderers are seen, which camera draws, how fog and sun are
 * gathered, and how materials are copied per renderer. The visibility tests place cameras and
 * cubes with AddCamera and AddCube, start the world, and step a frame after each move, since that
 * is when views are tested again. VisibilityLog sits beside the renderer and records each
 * notification, so a test compares the full sequence and catches repeats as well as omissions. The
 * material tests follow one shared material through tinting, manual replacement and instantiation.
 */
using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tests.Support;

namespace Deadlane.Engine.Tests.Rendering;

/// <summary>Counts the visibility notifications of its object.</summary>
public sealed class VisibilityLog : Component, IVisibilityHandler
{
    /// <summary>
    /// Entries stay in the order of arrival and are not cleared between steps, so each expected
    /// array covers the whole test so far.
    /// </summary>
    public readonly List<string> Events = new();
    public void OnBecameVisible() => Events.Add("visible");
    public void OnBecameInvisible() => Events.Add("invisible");
}

public class RenderWorldTests
{
    /// <summary>
    /// One mesh is shared by the tests of this class, so a test must not change its data. Clearing
    /// a filter's Mesh only drops that filter's reference.
    /// </summary>
    private static readonly Mesh Cube = MeshBuilder.CreateBox("Cube", Vector3.One);

    private static (TestWorld world, RenderWorld render) NewWorld()
    {
        var world = new TestWorld();
        var render = RenderWorld.Install(world.Runtime);
        return (world, render);
    }

    /// <summary>
    /// Pose, depth and active state are set before the object joins the scene, so its activation
    /// already sees the final values. The yaw is in degrees.
    /// </summary>
    private static Camera AddCamera(TestWorld world, string name, Vector3 position, float yaw = 0f, float depth = 0f, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        var cam = obj.AddComponent<Camera>();
        cam.Depth = depth;
        obj.SetActive(active);
        world.Scene.Add(obj);
        return cam;
    }

    /// <summary>
    /// The log has to be on the renderer's own object to receive its notifications. The cube
    /// reaches 0.5 m from its position along each axis.
    /// </summary>
    private static (SceneObject obj, MeshRenderer renderer, VisibilityLog log) AddCube(TestWorld world, Vector3 position)
    {
        var obj = new SceneObject("Cube");
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshFilter>().Mesh = Cube;
        var renderer = obj.AddComponent<MeshRenderer>();
        var log = obj.AddComponent<VisibilityLog>();
        world.Scene.Add(obj);
        return (obj, renderer, log);
    }

    [Fact]
    public void A_renderer_becomes_visible_when_it_enters_the_view_and_invisible_when_it_leaves()
    {
        var (world, _) = NewWorld();
        AddCamera(world, "Main", Vector3.Zero);
        var (cube, renderer, log) = AddCube(world, new Vector3(0, 0, -10)); // behind the camera
        world.Start();
        world.Step();
        // A renderer that starts out of view gets no "invisible" message; that is sent only after
        // it has been seen.
        Assert.Empty(log.Events);
        Assert.False(renderer.IsVisible);

        cube.Transform.Position = new Vector3(0, 0, 10);
        world.Step();
        Assert.Equal(new[] { "visible" }, log.Events);

        world.Step(3); // no change, no news
        Assert.Single(log.Events);

        cube.Transform.Position = new Vector3(50, 0, 10); // far off to the right, outside a 60 degree view
        world.Step();
        Assert.Equal(new[] { "visible", "invisible" }, log.Events);

        cube.Transform.Position = new Vector3(0, 0, 2000); // beyond the far plane
        world.Step();
        // The cube was already out of view to the side, so being beyond the far plane adds no
        // third event.
        Assert.Equal(2, log.Events.Count);
    }

    /// <summary>
    /// With the cube 4 m outside, its center is at x = 14.26 and the culling box begins at 9.26,
    /// inside the view. At 9 m outside the box begins at 14.26 and is out. Without it, the cube's
    /// own edge at 13.76 is out.
    /// </summary>
    [Theory]
    [InlineData(false, 4f, false)] // the mesh's own box: a 1 m cube 4 m outside the view is not seen
    [InlineData(true, 4f, true)]   // a culling box reaching 5 m to either side is
    [InlineData(true, 9f, false)]  // but not once even that box is out
    public void A_culling_box_is_tested_in_place_of_the_meshs_box(bool withBox, float outside, bool seen)
    {
        var (world, _) = NewWorld();
        AddCamera(world, "Main", Vector3.Zero);
        // At 10 m the half-width of a 16:9, 60 degree view is about 10.26 m.
        var (_, renderer, log) = AddCube(world, new Vector3(10.26f + outside, 0, 10));
        // The vector holds half sizes around the object's position. It is set before the start, so
        // the first visibility test already uses it.
        if (withBox) renderer.CullingBox = new Bounds(Vector3.Zero, new Vector3(5, 1, 1));
        world.Start();
        world.Step();
        Assert.Equal(seen, renderer.IsVisible);
        Assert.Equal(seen ? new[] { "visible" } : Array.Empty<string>(), log.Events);
    }

    [Fact]
    public void A_renderer_with_a_culling_box_and_nothing_to_draw_is_still_seen_and_reported()
    {
        var (world, _) = NewWorld();
        AddCamera(world, "Main", Vector3.Zero);
        var (cube, renderer, log) = AddCube(world, new Vector3(0, 0, 10));
        // With the mesh gone, the culling box is the only source of bounds. It follows the object,
        // which is why moving the cube behind the camera hides it.
        cube.GetComponent<MeshFilter>()!.Mesh = null;
        renderer.CullingBox = new Bounds(new Vector3(0, 1, 0), new Vector3(0.5f, 1, 0.5f));
        world.Start();
        world.Step();
        Assert.True(renderer.HasBounds);
        Assert.Equal(new[] { "visible" }, log.Events);
        cube.Transform.Position = new Vector3(0, 0, -10);
        world.Step();
        Assert.Equal(new[] { "visible", "invisible" }, log.Events);
    }

    [Fact]
    public void A_box_that_straddles_the_edge_of_the_view_counts_as_seen()
    {
        var (world, _) = NewWorld();
        AddCamera(world, "Main", Vector3.Zero);
        // At 10 m the half-width of a 16:9, 60 degree view is about 10.26 m; the box reaches in by 0.24 m.
        var (_, renderer, _) = AddCube(world, new Vector3(11f, 0, 10));
        // The cube's center is outside the view, so testing the center alone would miss it. Its
        // inner far edge, at x = 10.5 and z = 10.5, lies within the half-width of about 10.78 m at
        // that depth.
        world.Start();
        world.Step();
        Assert.True(renderer.IsVisible);
    }

    [Fact]
    public void Invisible_only_once_it_has_left_every_camera()
    {
        var (world, _) = NewWorld();
        AddCamera(world, "Ahead", Vector3.Zero);
        AddCamera(world, "Behind", Vector3.Zero, yaw: 180f);
        var (cube, _, log) = AddCube(world, new Vector3(0, 0, 10));
        world.Start();
        world.Step();
        cube.Transform.Position = new Vector3(0, 0, -10); // leaves the first camera, enters the second
        world.Step();
        // The cube changed cameras within one step and nothing was reported. Visibility is
        // therefore joined over the cameras before it is compared with the last frame.
        Assert.Equal(new[] { "visible" }, log.Events);
        cube.Transform.Position = new Vector3(0, 500, 0); // straight overhead: neither sees it
        world.Step();
        Assert.Equal(new[] { "visible", "invisible" }, log.Events);
    }

    [Fact]
    public void Switching_a_seen_renderer_off_reports_it_invisible_and_it_is_no_longer_tested()
    {
        var (world, render) = NewWorld();
        AddCamera(world, "Main", Vector3.Zero);
        var (_, renderer, log) = AddCube(world, new Vector3(0, 0, 10));
        world.Start();
        world.Step();
        renderer.Enabled = false;
        // No step lies between switching off and this check: the renderer reports itself invisible
        // at once instead of waiting for the next frame.
        Assert.Equal(new[] { "visible", "invisible" }, log.Events);
        Assert.DoesNotContain(renderer, render.Renderers);
        world.Step(2);
        // Being off must not bring a second "invisible" in later frames.
        Assert.Equal(2, log.Events.Count);

        renderer.Enabled = true;
        // Coming back into view is found by the frame's visibility test, so a step is taken before
        // the third event is expected.
        world.Step();
        Assert.Equal(new[] { "visible", "invisible", "visible" }, log.Events);
    }

    [Fact]
    public void Without_an_active_camera_nothing_is_visible()
    {
        var (world, _) = NewWorld();
        var cam = AddCamera(world, "Main", Vector3.Zero);
        var (_, renderer, log) = AddCube(world, new Vector3(0, 0, 10));
        world.Start();
        world.Step();
        // Nobody moves the cube here. With no camera left to see it, the next frame has to
        // withdraw the earlier "visible".
        cam.SceneObject.SetActive(false);
        world.Step();
        Assert.False(renderer.IsVisible);
        Assert.Equal(new[] { "visible", "invisible" }, log.Events);
    }

    [Fact]
    public void The_highest_depth_camera_draws_and_a_newly_activated_higher_one_takes_over()
    {
        var (world, render) = NewWorld();
        var main = AddCamera(world, "Main", Vector3.Zero, depth: 0);
        var low = AddCamera(world, "Low", Vector3.Zero, depth: -1);
        // It has the highest depth but is inactive, so it must not be chosen at the start.
        var death = AddCamera(world, "DeathCam", Vector3.Zero, depth: 5, active: false);
        world.Start();
        Assert.Same(main, render.ActiveCamera);

        death.SceneObject.SetActive(true);
        // The choice is checked without a step in between, so a change of active state has to show
        // at once.
        Assert.Same(death, render.ActiveCamera);

        death.SceneObject.SetActive(false);
        Assert.Same(main, render.ActiveCamera);

        // Disabling the component alone takes the camera out of the choice. The one left draws
        // although its depth is negative.
        main.Enabled = false;
        Assert.Same(low, render.ActiveCamera);
    }

    [Fact]
    public void Among_cameras_of_equal_depth_the_one_activated_last_draws()
    {
        var (world, render) = NewWorld();
        var first = AddCamera(world, "First", Vector3.Zero);
        // Both cameras have depth 0, so only the order of activation can decide between them.
        var exit = AddCamera(world, "ExitCam", Vector3.Zero, active: false);
        world.Start();
        Assert.Same(first, render.ActiveCamera);
        exit.SceneObject.SetActive(true);
        Assert.Same(exit, render.ActiveCamera);
    }

    [Fact]
    public void Install_picks_up_what_is_already_active_and_a_scene_unload_empties_the_lists()
    {
        // NewWorld is not used, because it installs the render world first. Here the camera and
        // the cube are active before Install, which therefore has to collect them itself.
        var world = new TestWorld();
        AddCamera(world, "Main", Vector3.Zero);
        AddCube(world, new Vector3(0, 0, 5));
        world.Start();
        var render = RenderWorld.Install(world.Runtime);
        // A second Install on the same runtime returns the existing render world, so repeated
        // calls do not build a second set of lists.
        Assert.Same(render, RenderWorld.Install(world.Runtime));
        Assert.Single(render.Renderers);
        Assert.NotNull(render.ActiveCamera);

        // Changed so that the reload has something to undo. The same render world stays in use
        // after it, with empty lists and default settings.
        render.Settings.FogEnd = 12f;
        world.Reload();
        Assert.Empty(render.Renderers);
        Assert.Null(render.ActiveCamera);
        Assert.Equal(new RenderSettings().FogEnd, render.Settings.FogEnd);
    }

    [Fact]
    public void An_environment_sets_the_fog_and_ambient_and_a_light_gives_the_sun()
    {
        var (world, render) = NewWorld();
        var env = world.Add("Environment", typeof(RenderEnvironment)).GetComponent<RenderEnvironment>()!;
        // Set after the component was added but before the start; the render settings are expected
        // to show these values afterwards.
        env.FogStart = 5f;
        env.FogEnd = 15f;
        env.AmbientColor = new Vector3(0.1f, 0.2f, 0.3f);
        var sun = new SceneObject("Sun");
        sun.Transform.LocalRotation = MathX.Euler(90, 0, 0); // pitched straight down
        sun.AddComponent<Light>().Intensity = 2f;
        world.Scene.Add(sun);
        world.Start();

        Assert.Equal(15f, render.Settings.FogEnd);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), render.Settings.AmbientColor);
        // Distance 10 lies halfway between the start at 5 and the end at 15: (10 - 5) / (15 - 5) =
        // 0.5.
        Assert.Equal(0.5f, render.Settings.FogAt(10f), 3);
        render.GetSun(out var direction, out var color);
        // The sun's direction is the way the light travels, the forward axis of its object, and
        // not the way toward the sun.
        Assert.True(MathX.ApproximatelyEqual(new Vector3(0, -1, 0), direction), $"{direction}");
        // The light's color is multiplied by its intensity, here 2, and compared with the color of
        // a fresh light.
        Assert.Equal(2f * new Light().Color, color);
    }
}

public class MaterialCopyTests
{
    [Fact]
    public void Tinting_a_renderers_own_copy_leaves_the_shared_material_and_its_other_users_untouched()
    {
        var world = new TestWorld();
        RenderWorld.Install(world.Runtime);
        var shared = new Material("Track") { Color = new Vector4(0.5f, 0.5f, 0.5f, 1f), Emission = new Vector3(0.1f, 0, 0) };
        var a = world.Add("A", typeof(MeshFilter), typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        var b = world.Add("B", typeof(MeshFilter), typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        world.Start();

        // Reading Material gives the renderer a copy of its own, and the tint goes to that.
        // Tinting SharedMaterial here instead would have changed both renderers.
        a.Material.Color = new Vector4(0, 1, 0, 1);

        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 1f), shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // Once a renderer has its own material, SharedMaterial returns that one and no longer the
        // material first assigned.
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Equal(new Vector4(0, 1, 0, 1), a.SharedMaterial!.Color);
        // The copy carries over what was not tinted, such as the emission.
        Assert.Equal(shared.Emission, a.Material.Emission);
        Assert.Same(a.Material, a.Material); // one copy, made once
    }

    [Fact]
    public void A_copy_given_by_hand_is_drawn_and_setting_the_shared_material_drops_it()
    {
        var r = new SceneObject("R").AddComponent<MeshRenderer>();
        var shared = new Material("Red");
        r.SharedMaterial = shared;
        // Built from the shared material, then handed over through Material, which marks it as the
        // renderer's own.
        var copy = new Material(r.SharedMaterial) { Color = new Vector4(1, 0, 0, 1) };
        r.Material = copy;
        Assert.Same(copy, r.SharedMaterial);
        Assert.True(r.HasOwnMaterial);
        // Assigning SharedMaterial discards the own copy, even when the value is the material it
        // was made from.
        r.SharedMaterial = shared;
        Assert.Same(shared, r.SharedMaterial);
        Assert.False(r.HasOwnMaterial);
    }

    [Fact]
    public void A_template_copy_makes_its_own_material_instead_of_tinting_the_templates()
    {
        var world = new TestWorld();
        world.Start();
        var template = new SceneObject("Mark");
        var tr = template.AddComponent<MeshRenderer>();
        tr.SharedMaterial = new Material("Mark");
        // Read before instantiation on purpose: the template then already holds its own copy, the
        // case in which the new object could end up sharing it.
        var templateOwn = tr.Material;

        var copy = world.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        copy.Material.Color = new Vector4(1, 0, 0, 1);

        Assert.NotSame(templateOwn, copy.Material);
        // The template's material keeps the default white, which shows that the red went
        // elsewhere.
        Assert.Equal(Vector4.One, templateOwn.Color);
    }
}
