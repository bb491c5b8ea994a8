using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Oskerfell.Engine.Desktop.Display;

/// <summary>
/// Asks the X display for what the window library will ask it for: a connection, GLX, and an
/// OpenGL 3.3 core context. When the context is refused, a plain context tells which version the
/// driver offers, so the player hears what they have as well as what is needed.
/// </summary>
internal static unsafe class GlxProbe
{
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxPbufferBit = 0x4;
    private const int GlxDoubleBuffer = 5;
    private const int GlxRgbaType = 0x8014;
    private const int GlxPbufferWidth = 0x8041;
    private const int GlxPbufferHeight = 0x8040;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;
    private const uint GlVersion = 0x1F02;

    // The GLX error a driver answers for a context version it does not offer, counted from the extension's first error code.
    private const int GlxBadFbConfig = 9;

    // Written by the X error handler during the probe, which runs on one thread before anything else opens the display.
    private static int _lastXError;

    public static WindowCheck Run()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            return string.IsNullOrEmpty(wayland)
                ? new(WindowProblem.NoDisplay, "", "neither DISPLAY nor WAYLAND_DISPLAY is set")
                : new(WindowProblem.WaylandOnly, wayland, $"WAYLAND_DISPLAY is {wayland} and DISPLAY is not set; the window library draws through X11 only");
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return new(WindowProblem.DisplayNotAnswering, display, "the X11 client library libX11.so.6 is not installed");
        var xlib = new Xlib(x11);
        var connection = xlib.OpenDisplay(null);
        if (connection == 0)
            return new(WindowProblem.DisplayNotAnswering, display, $"the X display {display} does not accept a connection");
        // Xlib's own handler ends the process on the first error, and a refused context is one.
        var previousHandler = xlib.SetErrorHandler(&RecordXError);
        try
        {
            return ProbeOpenGl(xlib, connection, display);
        }
        finally
        {
            xlib.Sync(connection, 0);
            xlib.SetErrorHandler(previousHandler);
            xlib.CloseDisplay(connection);
        }
    }

    private static WindowCheck ProbeOpenGl(Xlib xlib, nint connection, string display)
    {
        if ((!NativeLibrary.TryLoad("libGLX.so.0", out var library) && !NativeLibrary.TryLoad("libGL.so.1", out library))
            || !Glx.TryBind(library, out var glx))
            return new(WindowProblem.NoOpenGl, display, "no OpenGL library (libGLX.so.0 or libGL.so.1) is installed");
        int errorBase, eventBase;
        if (glx.QueryExtension(connection, &errorBase, &eventBase) == 0)
            return new(WindowProblem.NoOpenGl, display, $"the X display {display} has no GLX extension");

        int* forWindow = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        var configs = ChooseConfigs(xlib, glx, connection, forWindow);
        if (configs == null)
            return new(WindowProblem.NoOpenGl, display, $"the X display {display} offers no RGBA double-buffered OpenGL configuration");
        try
        {
            var required = WindowCheck.RequiredOpenGl;
            var createWithAttributes = glx.ProcAddress("glXCreateContextAttribsARB");
            if (createWithAttributes != 0)
            {
                int* asked = stackalloc int[] { GlxContextMajorVersion, required.Major, GlxContextMinorVersion, required.Minor, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
                _lastXError = 0;
                var context = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)createWithAttributes)(connection, configs[0], 0, 1, asked);
                xlib.Sync(connection, 0);
                if (context != 0 && _lastXError == 0)
                {
                    glx.DestroyContext(connection, context);
                    return new(WindowProblem.None, "", $"an OpenGL {required} core context opens on the X display {display}");
                }
                if (context != 0) glx.DestroyContext(connection, context);
            }
            var refusal = _lastXError == 0 ? "refused"
                : _lastXError - errorBase == GlxBadFbConfig ? $"refused with X error {_lastXError} (GLXBadFBConfig)"
                : $"refused with X error {_lastXError}";
            var offered = OfferedVersion(xlib, glx, connection);
            return new(WindowProblem.OpenGlTooOld, offered ?? $"< {required}",
                $"an OpenGL {required} core context was {refusal}; the driver offers {offered ?? "an unknown version"}, and the window library draws through OpenGL {required} only, so no lower level can stand in");
        }
        finally
        {
            xlib.Free(configs);
        }
    }

    // The matching configurations (free with XFree), or null when there are none.
    private static nint* ChooseConfigs(Xlib xlib, Glx glx, nint connection, int* attributes)
    {
        int count;
        var configs = glx.ChooseFbConfig(connection, xlib.DefaultScreen(connection), attributes, &count);
        if (configs == null || count > 0) return configs;
        xlib.Free(configs);
        return null;
    }

    // The version of a plain context, made current on a 1×1 off-screen surface to read it; null when that fails.
    private static string? OfferedVersion(Xlib xlib, Glx glx, nint connection)
    {
        int* offScreen = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxPbufferBit, 0 };
        var configs = ChooseConfigs(xlib, glx, connection, offScreen);
        if (configs == null) return null;
        var config = configs[0];
        xlib.Free(configs);
        _lastXError = 0;
        var context = glx.CreateNewContext(connection, config, GlxRgbaType, 0, 1);
        if (context == 0) return null;
        int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
        var surface = glx.CreatePbuffer(connection, config, size);
        xlib.Sync(connection, 0);
        try
        {
            if (surface == 0 || _lastXError != 0 || glx.MakeContextCurrent(connection, surface, surface, context) == 0) return null;
            var getString = glx.ProcAddress("glGetString");
            var version = getString == 0 ? null : Marshal.PtrToStringUTF8((nint)((delegate* unmanaged[Cdecl]<uint, byte*>)getString)(GlVersion));
            glx.MakeContextCurrent(connection, 0, 0, 0);
            // "3.0 Mesa 22.3.6": the number leads, the vendor's words follow.
            return version?.Split(' ', 2)[0];
        }
        finally
        {
            if (surface != 0) glx.DestroyPbuffer(connection, surface);
            glx.DestroyContext(connection, context);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int RecordXError(nint connection, nint errorEvent)
    {
        // XErrorEvent: int type, Display*, XID resourceid, unsigned long serial, then the error code's byte.
        _lastXError = ((byte*)errorEvent)[32];
        return 0;
    }

    /// <summary>The few Xlib calls the probe makes.</summary>
    private readonly struct Xlib(nint library)
    {
        private readonly delegate* unmanaged[Cdecl]<byte*, nint> _openDisplay = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(library, "XOpenDisplay");
        private readonly delegate* unmanaged[Cdecl]<nint, int> _closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
        private readonly delegate* unmanaged[Cdecl]<nint, int> _defaultScreen = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(library, "XDefaultScreen");
        private readonly delegate* unmanaged[Cdecl]<nint, int, int> _sync = (delegate* unmanaged[Cdecl]<nint, int, int>)NativeLibrary.GetExport(library, "XSync");
        private readonly delegate* unmanaged[Cdecl]<void*, int> _free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(library, "XFree");
        private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, delegate* unmanaged[Cdecl]<nint, nint, int>> _setErrorHandler =
            (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, delegate* unmanaged[Cdecl]<nint, nint, int>>)NativeLibrary.GetExport(library, "XSetErrorHandler");

        public nint OpenDisplay(byte* name) => _openDisplay(name);
        public void CloseDisplay(nint connection) => _closeDisplay(connection);
        public int DefaultScreen(nint connection) => _defaultScreen(connection);
        public void Sync(nint connection, int discard) => _sync(connection, discard);
        public void Free(void* data) => _free(data);

        public delegate* unmanaged[Cdecl]<nint, nint, int> SetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler) => _setErrorHandler(handler);
    }

    /// <summary>The GLX calls the probe makes; newer ones come through <see cref="ProcAddress"/>, as GLX hands them out.</summary>
    private readonly struct Glx
    {
        private readonly delegate* unmanaged[Cdecl]<nint, int*, int*, int> _queryExtension;
        private readonly delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint*> _chooseFbConfig;
        private readonly delegate* unmanaged[Cdecl]<byte*, nint> _getProcAddress;
        private readonly delegate* unmanaged[Cdecl]<nint, nint, int, nint, int, nint> _createNewContext;
        private readonly delegate* unmanaged[Cdecl]<nint, nint, void> _destroyContext;
        private readonly delegate* unmanaged[Cdecl]<nint, nint, int*, nint> _createPbuffer;
        private readonly delegate* unmanaged[Cdecl]<nint, nint, void> _destroyPbuffer;
        private readonly delegate* unmanaged[Cdecl]<nint, nint, nint, nint, int> _makeContextCurrent;

        private Glx(Dictionary<string, nint> exports)
        {
            _queryExtension = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)exports["glXQueryExtension"];
            _chooseFbConfig = (delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint*>)exports["glXChooseFBConfig"];
            _getProcAddress = (delegate* unmanaged[Cdecl]<byte*, nint>)exports["glXGetProcAddressARB"];
            _createNewContext = (delegate* unmanaged[Cdecl]<nint, nint, int, nint, int, nint>)exports["glXCreateNewContext"];
            _destroyContext = (delegate* unmanaged[Cdecl]<nint, nint, void>)exports["glXDestroyContext"];
            _createPbuffer = (delegate* unmanaged[Cdecl]<nint, nint, int*, nint>)exports["glXCreatePbuffer"];
            _destroyPbuffer = (delegate* unmanaged[Cdecl]<nint, nint, void>)exports["glXDestroyPbuffer"];
            _makeContextCurrent = (delegate* unmanaged[Cdecl]<nint, nint, nint, nint, int>)exports["glXMakeContextCurrent"];
        }

        /// <summary>Binds every call, or answers false when the library lacks one (not a GLX 1.3 library).</summary>
        public static bool TryBind(nint library, out Glx glx)
        {
            string[] names = ["glXQueryExtension", "glXChooseFBConfig", "glXGetProcAddressARB", "glXCreateNewContext", "glXDestroyContext", "glXCreatePbuffer", "glXDestroyPbuffer", "glXMakeContextCurrent"];
            var exports = new Dictionary<string, nint>();
            foreach (var name in names)
            {
                if (!NativeLibrary.TryGetExport(library, name, out var export))
                {
                    glx = default;
                    return false;
                }
                exports[name] = export;
            }
            glx = new Glx(exports);
            return true;
        }

        public int QueryExtension(nint connection, int* errorBase, int* eventBase) => _queryExtension(connection, errorBase, eventBase);
        public nint* ChooseFbConfig(nint connection, int screen, int* attributes, int* count) => _chooseFbConfig(connection, screen, attributes, count);
        public nint CreateNewContext(nint connection, nint config, int renderType, nint share, int direct) => _createNewContext(connection, config, renderType, share, direct);
        public void DestroyContext(nint connection, nint context) => _destroyContext(connection, context);
        public nint CreatePbuffer(nint connection, nint config, int* attributes) => _createPbuffer(connection, config, attributes);
        public void DestroyPbuffer(nint connection, nint surface) => _destroyPbuffer(connection, surface);
        public int MakeContextCurrent(nint connection, nint draw, nint read, nint context) => _makeContextCurrent(connection, draw, read, context);

        /// <summary>The address of a GL or GLX function by name; 0 when the driver has none.</summary>
        public nint ProcAddress(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* text = bytes) return _getProcAddress(text);
        }
    }
}
