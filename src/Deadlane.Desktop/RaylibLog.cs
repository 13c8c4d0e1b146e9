using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Deadlane.Engine.Diagnostics;
using Raylib_cs;

namespace Deadlane.Desktop;

/// <summary>Routes raylib's own log into the engine's debug log (raylib would print to stdout, which belongs to the run summary).</summary>
internal static unsafe class RaylibLog
{
    public static void Install(TraceLogLevel level = TraceLogLevel.Warning)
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
        switch ((TraceLogLevel)logLevel)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal: DebugLog.Error($"raylib: {message}"); break;
            case TraceLogLevel.Warning: DebugLog.Warning($"raylib: {message}"); break;
            default: DebugLog.Log($"raylib: {message}"); break;
        }
    }
}
