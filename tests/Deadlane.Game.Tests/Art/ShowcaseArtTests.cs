/*
 * Tests the humanoid look in two ways: inside the Showcase scene run by a headless host, and on a
 * small rig built by hand. The first loads the scene, steps one frame and then reads the camera,
 * fog, sun and each renderer's visibility from the result. The second calls HumanoidLook.Dress
 * directly and checks which objects receive renderers.
 */
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Art;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Art;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters for tests
/// that touch the same static state.
/// </summary>
[Collection("Static state")]
public class ShowcaseArtTests
{
    [Fact]
    public void The_showcase_loads_its_art_and_sees_what_is_in_front_of_its_camera()
    {
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        var runtime = host.Runtime;
        Assert.True(runtime.Scenes.LoadNow("Showcase"), runtime.Scenes.LastError);
        // The frame is stepped before the render world and the IsVisible flags are read, so the
        // checks below see the scene after an update.
        runtime.Step(GameHost.HeadlessFrame);
        var world = runtime.Require<RenderWorld>();
        var scene = runtime.Scenes.ActiveScene!;

        Assert.Equal("MainCamera", world.ActiveCamera!.Name);
        Assert.Equal(85f, world.Settings.FogEnd);
        Assert.NotNull(world.Sun);

        var zombie = scene.FindByName("Zombie")!;
        var parts = new List<SkinnedMeshRenderer>();
        zombie.GetComponentsInChildren(parts);
        // One part is expected per bone, so a bone left undressed or dressed twice changes the
        // count.
        Assert.Equal(HumanoidLook.Bones.Count, parts.Count);
        Assert.All(parts, p => Assert.True(p.IsVisible, $"{p.Name} of the zombie in front of the camera is not visible"));

        // The first section's lamps stand behind the camera.
        var behind = scene.FindByName("Lane0")!.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        Assert.False(behind.IsVisible);

        // The same look is shared: both zombies draw their pelvis (the first part) from one mesh.
        var pelvis2 = scene.FindByName("Zombie2")!.GetComponentInChildren<SkinnedMeshRenderer>();
        // Same compares references, so an equal but separately built mesh fails. It relies on both
        // searches reaching the pelvis first.
        Assert.Same(parts[0].SharedMesh, pelvis2!.SharedMesh);
    }

    [Fact]
    public void Dressing_a_rig_puts_one_part_on_every_bone_it_has_and_a_shadow_on_its_root()
    {
        // The rig is a chain of Zombie, Pelvis, Spine and Backpack. Pelvis and Spine are bones and
        // Backpack is not, so Dress returns 2 although the chain has four objects.
        var rig = new SceneObject("Zombie");
        var pelvis = new SceneObject("Pelvis");
        pelvis.Transform.SetParent(rig.Transform, false);
        var spine = new SceneObject("Spine");
        spine.Transform.SetParent(pelvis.Transform, false);
        var prop = new SceneObject("Backpack");
        prop.Transform.SetParent(spine.Transform, false);

        Assert.Equal(2, HumanoidLook.Dress(rig, HumanoidColors.Zombie));
        Assert.NotNull(pelvis.GetComponent<SkinnedMeshRenderer>());
        Assert.Null(prop.GetComponent<SkinnedMeshRenderer>());
        // The root's renderer is the shadow; it is not counted in the 2 that Dress returns.
        Assert.NotNull(rig.GetComponent<MeshRenderer>());
        Assert.Equal(0, HumanoidLook.Dress(rig, HumanoidColors.Zombie)); // dressing twice adds nothing
    }
}
