using System.Numerics;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.UI;

[Collection("Static state")]
public class ButtonAndHitTests
{
    private static (UiWorld w, Button button, ClickTarget target) ButtonWorld(SceneObject? under = null)
    {
        var w = new UiWorld();
        var canvas = w.Canvas("Hud");
        var obj = w.Box("Play", canvas, 100, 100, 200, 80);
        var button = obj.AddComponent<Button>();
        var target = w.Add<ClickTarget>(w.Box("Logic", canvas, 0, 0, 0, 0, image: false));
        button.OnClick.Add(new UiCall(target, nameof(ClickTarget.Hit)));
        button.OnClick.Add(new UiCall(target, nameof(ClickTarget.Add), 5));
        button.Clicked += () => w.Log.Add("Play:Clicked");
        return (w, button, target);
    }

    [Fact]
    public void A_click_runs_the_calls_by_name_in_order_then_the_event()
    {
        var (w, button, target) = ButtonWorld();
        w.Start();
        Assert.True(w.Ui.Click(button.SceneObject));
        w.Step();
        w.Ui.Click(button.SceneObject);
        w.Step();
        Assert.Equal(new[] { "Logic:Hit", "Logic:Add 5", "Play:Clicked", "Logic:Hit", "Logic:Add 5", "Play:Clicked" }, w.Log);
        Assert.Equal(10, target.Total);
    }

    [Fact]
    public void An_interactable_false_button_ignores_clicks_and_keeps_them_from_what_is_below()
    {
        var (w, button, _) = ButtonWorld();
        var below = new SceneObject("Below");
        var belowRect = below.AddComponent<UiRect>();
        belowRect.SetAnchors(Vector2.Zero);
        belowRect.Pivot = Vector2.Zero;
        belowRect.SizeDelta = new Vector2(1280, 720);
        below.AddComponent<Image>();
        below.AddComponent<Button>().Clicked += () => w.Log.Add("Below:Clicked");
        // First child of the canvas, so drawn under the button.
        var canvas = button.Transform.Parent!;
        below.Transform.SetParent(canvas, keepWorld: false);
        var play = button.Transform;
        play.SetAsLastSibling();
        w.Start();

        button.Interactable = false;
        w.Ui.Click(button.SceneObject);
        w.Step();
        Assert.Empty(w.Log);

        button.Interactable = true;
        w.Ui.Click(button.SceneObject);
        w.Step();
        Assert.Equal(new[] { "Logic:Hit", "Logic:Add 5", "Play:Clicked" }, w.Log);
    }

    [Theory]
    [InlineData(150, 120, 250, 150, true)]   // press and release on the button
    [InlineData(150, 120, 600, 600, false)]  // pressed on it, released off it (a drag away, nothing draggable)
    [InlineData(600, 600, 150, 120, false)]  // pressed elsewhere, released on it
    public void A_click_needs_the_press_and_the_release_over_the_same_button(float downX, float downY, float upX, float upY, bool clicks)
    {
        var (w, _, target) = ButtonWorld();
        w.Start();
        w.Ui.PointerDown(new Vector2(downX, downY));
        w.Step();
        w.Ui.PointerUp(new Vector2(upX, upY));
        w.Step();
        Assert.Equal(clicks ? 5 : 0, target.Total);
    }

    /// <summary>
    /// The pointer as a device state reports it, read once per frame by the feed: a press and a release written
    /// between two frames (a fast tap, both inside one poll) still click; a release and a new press in one frame
    /// end the first press and start another, and a press that ends in the next frame clicks as before.
    /// </summary>
    [Fact]
    public void A_press_and_release_in_one_frame_of_the_devices_still_click()
    {
        var (w, button, target) = ButtonWorld();
        var recorder = w.Add<PointerRecorder>(button.SceneObject);
        w.Start();
        var devices = new Deadlane.Engine.Input.InputDeviceState();
        var feed = new UiPointerFeed();
        void Frame()
        {
            devices.BeginFrame();
            feed.Feed(w.Ui, devices);
            w.Step();
        }

        devices.MousePosition = new Vector2(150, 120);
        devices.MouseLeftButton = true;
        devices.MouseLeftButton = false;
        Frame();
        Assert.True(devices.MouseLeftPressedThisFrame && devices.MouseLeftReleasedThisFrame && !devices.MouseLeftButton);
        Assert.Equal(5, target.Total);
        Assert.Equal(new[] { "Play:down", "Play:up", "Play:click" }, w.Log.Where(l => l.StartsWith("Play:", StringComparison.Ordinal) && !l.EndsWith("Clicked", StringComparison.Ordinal)));

        // Held over two frames: a click at the release, as ever.
        devices.MouseLeftButton = true;
        Frame();
        Assert.Equal(5, target.Total);
        // Released and pressed again inside one frame: the first press clicks, the second is held.
        devices.MouseLeftButton = false;
        devices.MouseLeftButton = true;
        Frame();
        Assert.Equal(10, target.Total);
        Assert.True(feed.IsDown);
        devices.MouseLeftButton = false;
        Frame();
        Assert.Equal(15, target.Total);
        Assert.False(feed.IsDown);
        Frame(); // nothing new: no more clicks
        Assert.Equal(15, target.Total);
        Assert.Equal(3, recorder.Log.Count(l => l == "Play:click"));
    }

    [Theory]
    [InlineData(false, false, false, false, 0)]
    [InlineData(false, true, true, false, 1)]    // a press
    [InlineData(true, false, false, true, 1)]    // a release
    [InlineData(false, false, true, true, 2)]    // a tap inside one frame
    [InlineData(true, true, true, true, 2)]      // a release and a new press inside one frame
    [InlineData(false, true, true, true, 3)]     // press, release, press
    [InlineData(false, true, false, false, 1)]   // a level change whose edge went unreported still counts
    public void The_feed_counts_the_button_changes_of_a_frame(bool wasDown, bool isDown, bool pressed, bool released, int changes) =>
        Assert.Equal(changes, UiPointerFeed.Changes(wasDown, isDown, pressed, released));

    [Theory]
    [InlineData("image that is no ray-cast target", true)]
    [InlineData("text label", true)]
    [InlineData("image that is a ray-cast target", false)]
    public void A_click_over_something_that_catches_no_pointer_goes_to_what_is_below(string cover, bool reachesButton)
    {
        var (w, button, target) = ButtonWorld();
        var canvas = button.Transform.Parent!.SceneObject;
        var over = w.Box("Over", canvas, 120, 110, 100, 40, image: false);
        switch (cover)
        {
            case "image that is no ray-cast target": over.AddComponent<Image>().RaycastTarget = false; break;
            case "text label": over.AddComponent<Text>().Value = "PLAY"; break;
            default: over.AddComponent<Image>(); break;
        }
        w.Start();

        w.Ui.Click(over);
        w.Step();
        Assert.Equal(reachesButton ? 5 : 0, target.Total);
        Assert.Same(reachesButton ? button.SceneObject : over, w.Ui.Pointer.ObjectUnderPointer);
    }

    [Fact]
    public void An_operation_the_target_lacks_is_one_log_line_and_the_other_calls_still_run()
    {
        var (w, button, target) = ButtonWorld();
        button.OnClick.Insert(0, new UiCall(target, "Missing"));
        var errors = new List<string>();
        Action<LogLevel, string> sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        DebugLog.AddSink(sink);
        try
        {
            w.Start();
            w.Ui.Click(button.SceneObject);
            w.Step();
            w.Ui.Click(button.SceneObject);
            w.Step();
        }
        finally { DebugLog.RemoveSink(sink); }
        Assert.Equal(10, target.Total);
        var line = Assert.Single(errors);
        Assert.Contains("Play", line);
        Assert.Contains("ClickTarget has no public operation 'Missing'", line);
    }

    [Fact]
    public void Hits_follow_the_canvas_sort_order_and_skip_disabled_canvases()
    {
        var w = new UiWorld();
        var low = w.Canvas("Low", sortOrder: 0);
        var high = w.Canvas("High", sortOrder: 5);
        var lowBack = w.Box("lowBack", low, 0, 0, 1280, 720);
        var highBack = w.Box("highBack", high, 0, 0, 1280, 720);
        var popupCanvas = new SceneObject("Popup");
        popupCanvas.AddComponent<Canvas>().Enabled = false;
        popupCanvas.Transform.SetParent(low.Transform, keepWorld: false);
        var popup = w.Box("popup", popupCanvas, 600, 300, 100, 100);
        w.Start();
        var centre = new Vector2(640, 360);

        Assert.Same(highBack, w.Ui.HitTest(centre));
        high.GetComponent<Canvas>()!.SortOrder = -1;
        Assert.Same(lowBack, w.Ui.HitTest(centre));
        // A nested canvas is part of its parent's order and hides its subtree while disabled.
        popupCanvas.GetComponent<Canvas>()!.Enabled = true;
        Assert.Same(popup, w.Ui.HitTest(centre));
        low.GetComponent<Canvas>()!.Enabled = false;
        Assert.Same(highBack, w.Ui.HitTest(centre));
        high.GetComponent<Canvas>()!.Enabled = false;
        Assert.Null(w.Ui.HitTest(centre));

        var hits = new List<SceneObject>();
        low.GetComponent<Canvas>()!.Enabled = true;
        high.GetComponent<Canvas>()!.Enabled = true;
        w.Ui.RaycastAll(centre, hits);
        Assert.Equal(new[] { popup, lowBack, highBack }, hits);
    }
}
