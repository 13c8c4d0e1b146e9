/*
 * Checks that an on-screen joystick turns pointer positions into a stick value, moves its knob to
 * match and lets go when released or hidden. Pad builds and starts the scene; the tests then send
 * pointer events to the UI system and step a frame before reading the component, the shared
 * VirtualStick and the knob.
 */
using System.Numerics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, so they do not touch shared static
/// state at the same time.
/// </summary>
[Collection("Static state")]
public class JoystickTests
{
    // A 200-pixel pad centred at (200, 500): its rim is 100 pixels from the centre.
    private static (UiWorld w, OnScreenJoystick stick, UiRect knob) Pad()
    {
        var w = new UiWorld();
        var canvas = w.Canvas("moveCanv");
        var pad = w.Box("stick", canvas, 100, 400, 200, 200);
        var stick = pad.AddComponent<OnScreenJoystick>();
        var knob = new SceneObject("knob");
        var knobRect = knob.AddComponent<UiRect>();
        // Anchors are left at their centred default, so an anchored position of zero puts the knob
        // at the pad's centre.
        knobRect.SizeDelta = new Vector2(60, 60);
        knob.Transform.SetParent(pad.Transform, keepWorld: false);
        stick.Handle = knobRect;
        w.Start();
        return (w, stick, knobRect);
    }

    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]        // right
    [InlineData(0, -100, 0f, 1f)]        // up the screen is +y
    [InlineData(-30, 40, -0.3f, -0.4f)]  // inside the pad, left and down
    [InlineData(4, 0, 0.04f, 0f)]        // below the drag threshold, still followed
    [InlineData(300, 400, 0.6f, -0.8f)]  // far outside: clamped to length 1, direction kept
    public void The_stick_points_from_the_pad_centre_to_the_pointer_clamped_to_the_rim(float dx, float dy, float x, float y)
    {
        var (w, stick, knob) = Pad();
        var centre = new Vector2(200, 500);
        w.Ui.PointerDown(centre);
        w.Step();
        Assert.True(w.Ui.Stick.IsHeld);
        Assert.Equal(Vector2.Zero, w.Ui.Stick.Value);

        // For (300, 400) the length is 500, beyond the 100-pixel rim, so it is cut to (0.6, 0.8)
        // and y is flipped to give (0.6, -0.8). The knob stays in screen directions, at (60, 80).
        w.Ui.PointerMove(centre + new Vector2(dx, dy));
        w.Step();
        AssertNear(new Vector2(x, y), stick.Value);
        AssertNear(new Vector2(x, y), w.Ui.Stick.Value);
        Assert.Same(w.Ui.Stick, w.Runtime.Get<VirtualStick>());
        // The knob shows it: as far out as the stick, in screen directions.
        AssertNear(new Vector2(x, -y) * 100f, knob.AnchoredPosition);

        w.Ui.PointerUp();
        w.Step();
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.False(w.Ui.Stick.IsHeld);
        Assert.Equal(Vector2.Zero, w.Ui.Stick.Value);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Fact]
    public void Hiding_the_pad_while_held_lets_go_of_the_stick()
    {
        var (w, stick, _) = Pad();
        // Pressing 50 pixels right of the centre gives 0.5 at once, without a move.
        w.Ui.PointerDown(new Vector2(250, 500));
        w.Step();
        AssertNear(new Vector2(0.5f, 0f), w.Ui.Stick.Value);

        // No step follows: the stick must be released during the deactivation itself, not in the
        // next frame.
        stick.SceneObject.SetActive(false);
        Assert.False(w.Ui.Stick.IsHeld);
        Assert.Equal(Vector2.Zero, w.Ui.Stick.Value);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Compares by distance, as scaling and clamping leave small rounding errors.
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
