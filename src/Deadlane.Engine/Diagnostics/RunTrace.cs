using System.Globalization;
using System.Text;

namespace Deadlane.Engine.Diagnostics;

/// <summary>
/// The trace of a run: one JSON line per event (channel raise, scene load, canvas change, advert event), in the
/// order the events happen, stamped with the frame number and the scaled time of the running clock.
/// Contract: with no sink attached, <see cref="Enabled"/> is false and every recording call returns
/// after that one test, allocating nothing. Formatting is culture-invariant so equal runs give equal bytes.
/// </summary>
public static class RunTrace
{
    private static TextWriter? sink;
    private static Func<(long frame, double time)> clock = () => (0, 0);

    public static bool Enabled { get; private set; }

    /// <summary>Starts writing events to <paramref name="writer"/>; <paramref name="frameClock"/> stamps them.</summary>
    public static void Attach(TextWriter writer, Func<(long frame, double time)> frameClock)
    {
        sink = writer;
        clock = frameClock;
        Enabled = true;
    }

    public static void Detach()
    {
        sink?.Flush();
        sink = null;
        Enabled = false;
    }

    public static void Channel(string name)
    {
        if (!Enabled) return;
        Write(b => b.Append("\"channel\":").Append(Quote(name)));
    }

    public static void SceneLoaded(string scene, int index)
    {
        if (!Enabled) return;
        Write(b => b.Append("\"scene\":").Append(Quote(scene)).Append(",\"index\":").Append(index.ToString(CultureInfo.InvariantCulture)));
    }

    public static void CanvasChanged(string canvas, bool enabled)
    {
        if (!Enabled) return;
        Write(b => b.Append("\"canvas\":").Append(Quote(canvas)).Append(",\"enabled\":").Append(enabled ? "true" : "false"));
    }

    /// <summary>An event of the ad network as the game hears it ("ready", "shown", "failedToShow" with its reason, "closed").</summary>
    public static void Ad(string what, string? reason = null)
    {
        if (!Enabled) return;
        Write(b =>
        {
            b.Append("\"ad\":").Append(Quote(what));
            if (reason is not null) b.Append(",\"reason\":").Append(Quote(reason));
        });
    }

    private static void Write(Action<StringBuilder> fields)
    {
        var (frame, time) = clock();
        var b = new StringBuilder(96);
        b.Append("{\"frame\":").Append(frame.ToString(CultureInfo.InvariantCulture))
         .Append(",\"t\":").Append(time.ToString("0.000", CultureInfo.InvariantCulture)).Append(',');
        fields(b);
        b.Append('}');
        sink!.WriteLine(b.ToString());
    }

    internal static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
