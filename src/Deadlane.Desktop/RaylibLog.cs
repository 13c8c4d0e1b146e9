using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Deadlane.Engine.Diagnostics;
using Raylib_cs;

namespace Deadlane.Desktop;

/// <summary>
/// Routes raylib's own log into the engine's debug log (raylib would print to stdout, which belongs to the run summary).
/// Its information lines (the OpenGL driver, the window, textures and shaders loaded) are ours too: the window files
/// them for a developer. Its warnings (a shader that fails, a file it cannot load) stay warnings, shown on the terminal.
/// </summary>
internal static unsafe class RaylibLog
{
    private static List<(TraceLogLevel Level, string Message)>? held;

    /// <summary>Keeps raylib's lines back until <see cref="Release"/>, which passes them on or drops them.</summary>
    public static void Hold() => held = new();

    public static void Release(bool passOn)
    {
        var lines = held;
        held = null;
        if (lines is null || !passOn) return;
        foreach (var (level, message) in lines) Forward(level, message);
    }

    public static void Install(TraceLogLevel level = TraceLogLevel.Info)
    {
        Raylib.SetTraceLogLevel(level);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int logLevel, sbyte* text, sbyte* args)
    {
        string message;
        try { message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args)); }
        catch { message = Marshal.PtrToStringUTF8(new IntPtr(text)) ?? ""; }
        if (held is not null)
        {
            held.Add(((TraceLogLevel)logLevel, message));
            return;
        }
        Forward((TraceLogLevel)logLevel, message);
    }

    private static void Forward(TraceLogLevel level, string message)
    {
        switch (level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal: DebugLog.Error($"raylib: {message}"); break;
            case TraceLogLevel.Warning: DebugLog.Warning($"raylib: {message}"); break;
            default: DebugLog.Log($"raylib: {message}"); break;
        }
    }
}
