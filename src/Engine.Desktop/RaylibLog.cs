using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// Sends raylib's own messages (window, graphics, audio device) into the game's log at their level,
/// instead of raylib printing them on standard output, which under --autoplay carries only the games' lines.
/// </summary>
public static unsafe class RaylibLog
{
    private static bool _installed;

    /// <summary>Installs the callback; call before the window or the sound device is opened. Repeated calls do nothing.</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal:
                    Log.Log.Error(message);
                    break;
                case TraceLogLevel.Warning:
                    Log.Log.Warning(message);
                    break;
                default:
                    Log.Log.Info(message);
                    break;
            }
        }
        catch
        {
            // An exception must never cross back into native code; a lost log line is the lesser harm.
        }
    }
}
