using System.Numerics;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Layout;

/// <summary>
/// Every screen of every shipped scene fits: each canvas is shown in turn as the game shows it (with its canvas
/// parents, the other tabs of its parent off, over the canvases the scene starts with), at the smallest, default and
/// largest UI scale, in the smallest and largest window, with and without the banner, and must keep
/// <see cref="ScreenRules"/>.
/// </summary>
[Collection("Static state")]
public sealed class ScreenFitTests
{
    private static readonly float[] Scales = { 0.8f, 1f, 1.5f };
    private static readonly Vector2[] Windows = { new(800, 600), new(1920, 1080) };

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(RepositoryAssets.Under("levels"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_screen_of_the_scene_fits_the_window_above_the_banner_at_every_scale(string scene)
    {
        Play.PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        Assert.True(host.Runtime.Scenes.LoadNow(scene), host.Runtime.Scenes.LastError);
        host.Runtime.Step(GameHost.HeadlessFrame);
        if (!host.Ads.BannerShown)
        {
            // A scene that shows no banner of its own is checked with one as well: the banner follows the player between scenes.
            host.Ads.Initialize();
            host.Ads.LoadBanner();
        }
        Assert.True(host.Ads.BannerShown, $"{scene}: the banner could not be shown");

        var canvases = AllCanvases(host);
        var views = Views(canvases);
        var faults = new List<string>();
        foreach (var (name, states) in views)
        {
            foreach (var (canvas, on) in states) canvas.Enabled = on;
            foreach (float scale in Scales)
            {
                host.Settings.UiScale = scale;
                foreach (var window in Windows)
                {
                    host.Ui.ScreenSize = window;
                    foreach (bool banner in new[] { false, true })
                    {
                        host.Ads.AdvertsOff = !banner;
                        Assert.Equal(banner, host.Ads.BannerShown);
                        ScreenRules.Check(host.Ui, host.Ads, $"{scene} {name} at {scale:0.0#} in {window.X}x{window.Y} {(banner ? "with" : "without")} the banner", faults);
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Take(60)));
    }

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
