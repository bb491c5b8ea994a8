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
        if (RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, void>, int>)setHandler)(&Report);
        // The library stays loaded: the handler lives in it for the rest of the run.
    }

    // ALSA's handler is variadic. On the 64-bit Linux calling conventions (x86-64 and Arm64) the values
    // after the format travel as the next whole-number arguments would, so the first few are taken as
    // such; only as many as the format's own specifiers name are read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Report(sbyte* file, int line, sbyte* function, int error, sbyte* format, nint first, nint second, nint third)
    {
        try
        {
            var where = function is null ? "" : new string(function);
            var text = format is null ? "" : AlsaMessage.Format(new string(format), [first, second, third]);
            Log.Log.Detail($"ALSA {where}: {text} (error {error})");
        }
        catch
        {
            // Nothing may be thrown back into the sound library.
        }
    }
}
