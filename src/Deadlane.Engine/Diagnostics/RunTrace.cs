using System.Globalization;
using System.Text;

namespace Deadlane.Engine.Diagnostics;

/// <summary>
/// The trace of a run: one JSON line per event (channel raise, scene load, canvas change, advert event), in the
/// order the events happen, stamped with the frame number and the scaled time of the running clock.
/// Contract: with no sink attached, <see cref="Enabled"/> is false and every recording call returns
/// after that one test, allocating nothing. Formatting is culture-invariant so equal runs give equal bytes.
/// A write that fails (a full disk) stops the trace and is kept in <see cref="WriteError"/> for the caller to
/// report: it never reaches the game code that raised the event.
/// </summary>
public static class RunTrace
{
    private static TextWriter? sink;
    private static Func<(long frame, double time)> clock = () => (0, 0);

    public static bool Enabled { get; private set; }

    /// <summary>Why the trace stopped being written, when a write or a flush failed; null while it works.</summary>
    public static string? WriteError { get; private set; }

    /// <summary>Starts writing events to <paramref name="writer"/>; <paramref name="frameClock"/> stamps them.</summary>
    public static void Attach(TextWriter writer, Func<(long frame, double time)> frameClock)
    {
        sink = writer;
        clock = frameClock;
        WriteError = null;
        Enabled = true;
    }

    public static void Detach()
    {
        Flush();
        sink = null;
        Enabled = false;
    }

    /// <summary>Pushes what has been written to the file, so a run that is killed keeps its trace to the last flush.</summary>
    public static void Flush()
    {
        if (sink is null || WriteError is not null) return;
        try { sink.Flush(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { Fail(e); }
    }

    private static void Fail(Exception e)
    {
        WriteError ??= e.Message;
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
        try { sink!.WriteLine(b.ToString()); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { Fail(e); }
    }

    internal static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
