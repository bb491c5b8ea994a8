using System.Runtime.InteropServices;

namespace Oskerfell.Engine.Desktop.Rendering;

/// <summary>What draws the window: the OpenGL driver's renderer string, and whether it is a software rasteriser.</summary>
public static class GraphicsRenderer
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "basic render driver", "gdi generic"];

    /// <summary>The renderer string of the current OpenGL context (call once the window is open); empty when it cannot be read.</summary>
    public static unsafe string Name()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export)) return "";
        var glGetString = (delegate* unmanaged<uint, byte*>)export;
        return Marshal.PtrToStringUTF8((nint)glGetString(GlRenderer)) ?? "";
    }

    /// <summary>The graphics quality level to start at on <paramref name="renderer"/> until the player picks one.</summary>
    public static int DefaultQualityLevel(string renderer, int hardwareDefault) =>
        IsSoftware(renderer) ? RenderQuality.SoftwareDefaultLevel : hardwareDefault;

    /// <summary>
    /// Whether the window should ask for multisampling, decided before it opens: not on a software
    /// rasteriser, where it multiplies the cost of every pixel. <paramref name="lastRenderer"/> is the
    /// renderer this machine gave last time, empty on the first run, which guesses from the setup:
    /// Mesa told to draw in software, or no GPU render node at all.
    /// </summary>
    public static bool WantsMultisampling(string lastRenderer)
    {
        if (lastRenderer.Length > 0) return !IsSoftware(lastRenderer);
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return false;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is { } driver && IsSoftware(driver)) return false;
        return !OperatingSystem.IsLinux() || (Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any());
    }

    /// <summary>Whether <paramref name="renderer"/> names a driver that draws on the processor (Mesa's llvmpipe, softpipe, swrast and the like).</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
