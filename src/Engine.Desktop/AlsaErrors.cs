using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// Keeps the ALSA sound library's complaints (no sound card, no such device) off the console: they go
/// to the game's log file only. Does nothing where libasound is not installed.
/// </summary>
public static unsafe class AlsaErrors
{
    private static bool _installed;

    /// <summary>Installs the handler; call before the sound device is opened.</summary>
    public static void RouteToLog()
    {
        if (_installed) return;
        _installed = true;
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library) && !NativeLibrary.TryLoad("libasound.so", out library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Report);
        // The library stays loaded: the handler lives in it for the rest of the run.
    }

    // ALSA's handler is variadic; the fixed arguments come in registers as for any C call, and the
    // message's own arguments are left unread, so the format text is logged as it stands.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Report(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            var where = function is null ? "" : new string(function);
            var text = format is null ? "" : new string(format);
            Log.Log.Detail($"ALSA {where}: {text} (error {error})");
        }
        catch
        {
            // Nothing may be thrown back into the sound library.
        }
    }
}
