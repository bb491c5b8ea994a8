namespace Oskerfell.Engine.Desktop.Display;

/// <summary>Why the game's window cannot be opened on this computer, found before trying.</summary>
public enum WindowProblem
{
    /// <summary>Nothing stands in the way.</summary>
    None,

    /// <summary>The window library has no native build for this operating system and processor.</summary>
    NoWindowLibrary,

    /// <summary>No display to connect to: DISPLAY is not set.</summary>
    NoDisplay,

    /// <summary>Only a Wayland display is named; the window library draws through X11 and needs DISPLAY.</summary>
    WaylandOnly,

    /// <summary>DISPLAY names a display that does not answer.</summary>
    DisplayNotAnswering,

    /// <summary>The display or the computer offers no OpenGL at all.</summary>
    NoOpenGl,

    /// <summary>OpenGL is there, but older than the renderer needs.</summary>
    OpenGlTooOld,
}
