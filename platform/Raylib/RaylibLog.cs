using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Skyramp.Platform.Logging;
using RL = Raylib_cs.Raylib;

namespace Skyramp.Platform.Raylib;

/// <summary>raylib's own lines go into our log, so its warnings reach stderr and the log file like ours, never bare stdout.</summary>
public static unsafe class RaylibLog
{
    public static void Route() => RL.SetTraceLogCallback(&Write);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Write(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            var message = "raylib: " + Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args);
            Log.Write(ToLevel(level), message);
        }
        catch (Exception) { }
    }

    /// <summary>raylib's levels (trace 1, debug 2, info 3, warning 4, error 5, fatal 6) as ours.</summary>
    public static LogLevel ToLevel(int level) => level switch
    {
        >= 5 => LogLevel.Error,
        4 => LogLevel.Warning,
        _ => LogLevel.Info,
    };
}
