using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threadly.Engine.Diagnostics;

namespace Threadly.Desktop.Platform;

/// <summary>
/// raylib's own messages (its warnings and errors; it is told to keep its start-up steps to itself) go to the
/// game's log, prefixed "raylib: ", instead of straight to the terminal. While a thread runs
/// <see cref="Quietly"/>, its raylib warnings are debug lines: opening the sound device, where failing is
/// expected on some machines and the game says so itself in one line.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? target;

    [ThreadStatic]
    private static bool quiet;

    /// <summary>Routes raylib's messages to <paramref name="log"/> from now on; call before anything else of raylib's.</summary>
    public static void RouteTo(Log log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Runs <paramref name="action"/> with this thread's raylib warnings turned into debug lines.</summary>
    public static void Quietly(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        quiet = true;
        try
        {
            action();
        }
        finally
        {
            quiet = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (target is not { } log)
            {
                return;
            }

            var message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            var kind = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                TraceLogLevel.Warning when !quiet => LogLevel.Warning,
                _ => LogLevel.Debug,
            };
            log.Write(kind, message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing may unwind into raylib's C code; a message that cannot be read is dropped.
        }
    }
}
