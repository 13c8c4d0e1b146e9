using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Layout;

/// <summary>The shipped scenes and the screens each can show, for the tests that look at every screen.</summary>
internal static class SceneScreens
{
    /// <summary>Every level file of the assets, by scene name.</summary>
    public static TheoryData<string> Shipped()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(RepositoryAssets.Under("levels"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    /// <summary>A host with the scene loaded and one frame run (so what starts has started).</summary>
    public static GameHost Open(string scene)
    {
        Play.PlayWorld.ResetSharedState();
        var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        Assert.True(host.Runtime.Scenes.LoadNow(scene), host.Runtime.Scenes.LastError);
        host.Runtime.Step(GameHost.HeadlessFrame);
        return host;
    }

    /// <summary>The views of the scene's screens (see <see cref="Views(List{Canvas})"/>).</summary>
    public static List<(string Name, Dictionary<Canvas, bool> States)> Views(GameHost host) => Views(AllCanvases(host));

    /// <summary>Every canvas of the scene's live objects.</summary>
    private static List<Canvas> AllCanvases(GameHost host)
    {
        var list = new List<Canvas>();
        foreach (var obj in host.Runtime.Scenes.ActiveScene!.Objects)
            if (obj.ActiveInHierarchy && obj.GetComponent<Canvas>() is { } c) list.Add(c);
        return list;
    }

    /// <summary>
    /// The scene as it starts, then each canvas shown in turn: itself and its canvas parents on, and beside each of
    /// them the other canvases of the same parent off (one tab at a time), the rest as the scene started.
    /// </summary>
    private static List<(string Name, Dictionary<Canvas, bool> States)> Views(List<Canvas> canvases)
    {
        var start = canvases.ToDictionary(c => c, c => c.Enabled);
        var views = new List<(string, Dictionary<Canvas, bool>)> { ("as it starts", start) };
        foreach (var canvas in canvases)
        {
            if (canvas.Enabled && canvas.IsRootCanvas) continue;
            var states = new Dictionary<Canvas, bool>(start);
            for (var c = canvas; c is not null; c = ParentCanvas(c))
            {
                states[c] = true;
                var parent = ParentCanvas(c);
                if (parent is null) continue;
                foreach (var sibling in canvases)
                    if (sibling != c && ParentCanvas(sibling) == parent) states[sibling] = false;
            }
            views.Add((canvas.Name, states));
        }
        return views;
    }

    private static Canvas? ParentCanvas(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }
}
