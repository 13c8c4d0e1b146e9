/*
 * Runs a small scene with RunTrace writing to a string, changes canvases by flag and by other
 * means, then compares the whole output, so a surplus line fails the test just as a missing one
 * does.
 */
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.UI;

/// <summary>
/// RunTrace is process-wide, and xUnit runs the tests of one collection one after another, so they
/// cannot write into each other's trace.
/// </summary>
[Collection("Static state")]
public class CanvasTraceTests
{
    [Fact]
    public void Every_change_of_a_canvas_flag_is_traced_and_nothing_else_is()
    {
        var w = new UiWorld();
        var fail = w.Canvas("failCanv");
        var move = w.Canvas("moveCanv");
        var failCanvas = fail.GetComponent<Canvas>()!;
        var moveCanvas = move.GetComponent<Canvas>()!;
        failCanvas.Enabled = false;   // as the level sets it, before the scene is live
        var trace = new StringWriter();
        RunTrace.Attach(trace, () => (w.Runtime.Time.FrameCount, w.Runtime.Time.Time));
        try
        {
            w.Start();
            w.Step();
            failCanvas.Enabled = true;
            failCanvas.Enabled = true;        // no change, no line
            move.SetActive(false);            // the object, not the flag
            move.SetActive(true);
            // With the step above this makes 1 + 59 = 60 frames, hence t 1.000 in the expected
            // lines.
            w.Step(59);
            moveCanvas.Enabled = false;
            Assert.Equal(new[] { failCanvas, }, w.Ui.Canvases);
            w.Runtime.Scenes.LoadNow(new Deadlane.Engine.SceneModel.Scene("Next"));  // unloading disables nothing by flag
        }
        finally { RunTrace.Detach(); }

        // TrimEntries also strips a carriage return, so either style of line ending compares
        // equal.
        var lines = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(new[]
        {
            "{\"frame\":0,\"t\":0.000,\"scene\":\"T\",\"index\":-1}",
            "{\"frame\":1,\"t\":0.017,\"canvas\":\"failCanv\",\"enabled\":true}",
            "{\"frame\":60,\"t\":1.000,\"canvas\":\"moveCanv\",\"enabled\":false}",
            "{\"frame\":60,\"t\":1.000,\"scene\":\"Next\",\"index\":-1}",
        }, lines);
    }
}
