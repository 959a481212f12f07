using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stuntway.Engine.Core;

namespace Stuntway.Desktop;

/// <summary>Sends the window library's warnings and errors into the game's log, where tests read them.</summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>Runs an action with the library's own log quiet (a probe whose failure we report ourselves).</summary>
    public static void Quietly(Action action)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try { action(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error(message); break;
                case TraceLogLevel.Warning: Log.Warning(message); break;
                default: Log.Info(message); break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Never let an exception cross into native code.
            Console.Error.WriteLine("[error] raylib log: " + e.Message);
        }
    }
}
