using System.Numerics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tests.Support;

namespace Deadlane.Engine.Tests.Rendering;

/// <summary>Writes its object's visibility changes to a shared log and, when first seen, may switch a renderer off.</summary>
public sealed class SwitchOffWhenSeen : Component, IVisibilityHandler
{
    public List<string> Log = new();
    public Renderer? Target;

    public void OnBecameVisible()
    {
        Log.Add(SceneObject.Name + "+");
        if (Target is { } target)
        {
            Target = null;
            target.Enabled = false;
        }
    }

    public void OnBecameInvisible() => Log.Add(SceneObject.Name + "-");
}

public class RenderWorldWalkTests
{
    private static readonly Mesh Cube = MeshBuilder.CreateBox("Cube", Vector3.One);

    // The walk goes over the renderers as a list that closes up at each removal: one switched off at or before
    // the walk's place moves the next in line under it, which this pass passes over and the next pass reaches.
    [Theory]
    [InlineData("A", "A+ B+ A- D+", "C+")]
    [InlineData("B", "A+ B+ B- D+", "C+")]
    [InlineData("D", "A+ B+ C+", "")]
    public void A_renderer_switched_off_during_the_visibility_walk_moves_the_walk_on_as_a_closed_up_list_would(
        string switchedOff, string firstPass, string secondPass)
    {
        var world = new TestWorld();
        RenderWorld.Install(world.Runtime);
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>();
        world.Scene.Add(camera);
        var log = new List<string>();
        var renderers = new Dictionary<string, Renderer>();
        var handlers = new Dictionary<string, SwitchOffWhenSeen>();
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            var obj = new SceneObject(name);
            obj.Transform.LocalPosition = new Vector3(0, 0, 10);
            obj.AddComponent<MeshFilter>().Mesh = Cube;
            renderers[name] = obj.AddComponent<MeshRenderer>();
            handlers[name] = obj.AddComponent<SwitchOffWhenSeen>();
            handlers[name].Log = log;
            world.Scene.Add(obj);
        }
        handlers["B"].Target = renderers[switchedOff];
        world.Start();

        world.Step();
        Assert.Equal(firstPass, string.Join(" ", log));
        log.Clear();
        world.Step();
        Assert.Equal(secondPass, string.Join(" ", log));
    }
}
