using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Deadlane.Scripting;

/// <summary>
/// Writes input-script actions back as the JSON an <see cref="InputScript"/> reads: the plain array, or a recorded run
/// (a start, the frame lengths or the length in seconds, and the actions). Times are written to the microsecond, well
/// inside the one frame an action may apply in, so a written script applies each action in the frame it was made in.
/// </summary>
public static class InputScriptWriter
{
    public static void Write(string path, IReadOnlyList<ScriptAction> actions, RunStart? start = null, IReadOnlyList<float>? frames = null, double? seconds = null)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        Write(stream, actions, start, frames, seconds);
    }

    public static string ToJson(IReadOnlyList<ScriptAction> actions, RunStart? start = null, IReadOnlyList<float>? frames = null, double? seconds = null)
    {
        using var stream = new MemoryStream();
        Write(stream, actions, start, frames, seconds);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Write(Stream stream, IReadOnlyList<ScriptAction> actions, RunStart? start, IReadOnlyList<float>? frames, double? seconds)
    {
        bool recorded = start is not null || frames is not null || seconds is not null;
        var text = new StringBuilder();
        if (recorded)
        {
            text.Append('{');
            if (start is not null) text.Append("\"start\": ").Append(Json(start.Write)).Append(",\n");
            if (frames is not null)
            {
                text.Append("\"frames\": [");
                for (int i = 0; i < frames.Count; i++)
                {
                    if (i > 0) text.Append(i % 20 == 0 ? ",\n" : ",");
                    text.Append(frames[i].ToString("R", CultureInfo.InvariantCulture));
                }
                text.Append("],\n");
            }
            if (seconds is { } s) text.Append("\"seconds\": ").Append(s.ToString("0.######", CultureInfo.InvariantCulture)).Append(",\n");
            text.Append("\"actions\": ");
        }
        // One action a line reads better in a diff than one long line.
        text.Append('[');
        for (int i = 0; i < actions.Count; i++)
        {
            text.Append(i == 0 ? "\n" : ",\n");
            var a = actions[i];
            text.Append(Json(w => WriteAction(w, a)));
        }
        text.Append("\n]");
        if (recorded) text.Append('}');
        text.Append('\n');
        var bytes = new UTF8Encoding(false).GetBytes(text.ToString());
        stream.Write(bytes);
    }

    private static string Json(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer)) write(w);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteAction(Utf8JsonWriter w, ScriptAction a)
    {
        w.WriteStartObject();
        w.WritePropertyName("at");
        // Rounded up: an action written at t applies in the frame that reached t, never the one before.
        w.WriteRawValue((Math.Ceiling(a.At * 1e6) / 1e6).ToString("0.######", CultureInfo.InvariantCulture));
        switch (a.Kind)
        {
            case ScriptActionKind.Press: w.WriteString("press", a.Name); break;
            case ScriptActionKind.Hold: w.WriteString("hold", a.Name); break;
            case ScriptActionKind.Release: w.WriteString("release", a.Name); break;
            case ScriptActionKind.Key: w.WriteString("key", a.Name); break;
            case ScriptActionKind.Move:
                w.WritePropertyName("move");
                w.WriteRawValue($"[{Number(a.Stick.X)},{Number(a.Stick.Y)}]");
                break;
            case ScriptActionKind.Drag:
                w.WritePropertyName("drag");
                w.WriteStartObject();
                w.WriteString("from", a.Name);
                w.WriteString("to", a.DragTo);
                w.WriteEndObject();
                break;
            case ScriptActionKind.PointerDown or ScriptActionKind.PointerUp or ScriptActionKind.PointerMove or ScriptActionKind.PointerTap:
                w.WritePropertyName(a.Kind switch
                {
                    ScriptActionKind.PointerDown => "pointerDown", ScriptActionKind.PointerUp => "pointerUp", ScriptActionKind.PointerTap => "pointerTap", _ => "pointerMove",
                });
                w.WriteRawValue($"[{Number(a.Point.X)},{Number(a.Point.Y)}]");
                break;
            case ScriptActionKind.HoldButton: w.WriteString("holdButton", a.Name); break;
            case ScriptActionKind.ReleaseButton: w.WriteString("releaseButton", a.Name); break;
            case ScriptActionKind.Button: w.WriteString("button", a.Name); break;
        }
        w.WriteEndObject();
    }

    private static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
