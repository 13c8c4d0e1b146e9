using System.Collections.Immutable;
using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Assets.Shapes;
using static Deadlane.Game.Art.Sketch;

namespace Deadlane.Game.Art;

/// <summary>
/// The pictures that take the shape of their image: buttons, tabs, the inventory's slots and the heart-rate traces.
/// </summary>
internal static class PanelPictures
{
    /// <summary>A rectangle with rounded corners, <paramref name="roundness"/> of its shorter side.</summary>
    public static Picture Button(float roundness) => new(new RoundedRect(Min, Max, roundness, Ink.Tint)) { Description = "RoundedRectangle" };

    /// <summary>A tab: the top corners rounded, the bottom square.</summary>
    public static Picture Tab(float roundness) => new(new RoundedRect(Min, Max, roundness, Ink.Tint, Corners.Top)) { Description = "Tab" };

    /// <summary>An item slot: a faint face inside a rounded frame, and the item it takes (when there is one) as a faint picture inside.</summary>
    public static Picture Slot(Picture? item)
    {
        const float roundness = 0.22f, frame = 0.07f, itemOpacity = 0.28f;
        var face = new RoundedRect(Min, Max, roundness, Ink.Faded(0.1f));
        var outline = new RoundedOutline(Min, Max, roundness, frame, Ink.Tint);
        return item is null
            ? new Picture(face, outline) { Description = "Slot" }
            : new Picture(face, outline, new Nested(item, new Vector2(-0.6f), new Vector2(0.6f), itemOpacity)) { Description = $"Slot of {item}" };
    }

    // A trace's line, as a share of half the image's shorter side; the trace keeps that much room at every edge, so
    // its ends and peaks stay whole. The line is measured in the frame inside that room, hence the division.
    private const float TraceLine = 0.09f;
    private const float TraceLineInFrame = TraceLine / (1f - TraceLine);

    /// <summary>
    /// A heart-rate trace of <paramref name="beats"/> beats across: each a small bump, the tall spike with its dips on
    /// either side, then a broader bump, on a flat line. More beats read as a faster, more worried pulse.
    /// </summary>
    public static Picture Pulse(Vector4 color, int beats, float height)
    {
        // One beat, x across the beat 0..1, y up as a share of the tallest spike.
        ReadOnlySpan<Vector2> beat =
        [
            new(0.00f, 0f), new(0.10f, 0f), new(0.14f, 0.10f), new(0.18f, 0.14f), new(0.22f, 0.10f), new(0.26f, 0f),
            new(0.32f, 0f), new(0.35f, -0.14f), new(0.40f, 1f), new(0.45f, -0.42f), new(0.49f, 0f),
            new(0.58f, 0f), new(0.63f, 0.18f), new(0.68f, 0.24f), new(0.73f, 0.18f), new(0.78f, 0f),
        ];
        var trace = ImmutableArray.CreateBuilder<Vector2>(beats * beat.Length + 1);
        for (int b = 0; b < beats; b++)
            foreach (var p in beat)
                trace.Add(new Vector2((b + p.X) / beats, p.Y * height));
        trace.Add(new Vector2(1f, 0f));
        return Trace(color, trace.MoveToImmutable());
    }

    /// <summary>A slow rolling wave of <paramref name="waves"/> crests, <paramref name="height"/> high: a pulse calmer than any beat.</summary>
    public static Picture Wave(Vector4 color, int waves, float height)
    {
        const int PerWave = 16;
        var trace = ImmutableArray.CreateBuilder<Vector2>(waves * PerWave + 1);
        for (int i = 0; i <= waves * PerWave; i++)
        {
            float x = i / (float)(waves * PerWave);
            trace.Add(new Vector2(x, MathF.Sin(x * waves * MathF.Tau) * height));
        }
        return Trace(color, trace.MoveToImmutable());
    }

    /// <summary>A flat line: no pulse.</summary>
    public static Picture Flat(Vector4 color) => Trace(color, ImmutableArray.Create(new Vector2(0f, 0f), new Vector2(1f, 0f)));

    /// <summary>A trace through <paramref name="points"/> (x 0..1 left to right, y -1..1 bottom to top) across the image.</summary>
    private static Picture Trace(Vector4 color, ImmutableArray<Vector2> points)
    {
        var frame = ImmutableArray.CreateBuilder<Vector2>(points.Length);
        foreach (var p in points) frame.Add(new Vector2(2f * p.X - 1f, -p.Y));
        return new Picture(new Polyline(frame.MoveToImmutable(), TraceLineInFrame, Ink.Tint)) { Margin = TraceLine, Color = color, Description = "HeartRate" };
    }
}
