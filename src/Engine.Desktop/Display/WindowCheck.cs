using System.Runtime.InteropServices;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop.Display;

/// <summary>
/// Whether the game's window can open here, decided before the window library is asked to: that
/// library ends the process with a segmentation fault when it cannot get a display or an OpenGL
/// 3.3 context, rather than reporting it.
/// </summary>
/// <param name="Problem">What stands in the way, or <see cref="WindowProblem.None"/>.</param>
/// <param name="Subject">What the problem is about, for the player's message: the platform without a
/// window library, the display that does not answer, or the OpenGL version offered; empty when none applies.</param>
/// <param name="Detail">What the check saw, for the log.</param>
public sealed record WindowCheck(WindowProblem Problem, string Subject, string Detail)
{
    /// <summary>The OpenGL version the window library asks for (a 3.3 core profile), and the renderer's shaders are written for.</summary>
    public static readonly Version RequiredOpenGl = new(3, 3);

    public bool CanOpen => Problem == WindowProblem.None;

    /// <summary>Checks the window library, the display and its OpenGL, in that order, and answers the first thing missing.</summary>
    public static WindowCheck Run()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _))
        {
            var platform = RuntimeInformation.RuntimeIdentifier;
            return new(WindowProblem.NoWindowLibrary, platform, $"the window library (raylib) has no native build for {platform} in this build");
        }
        // The shipped library's other platforms bring their own display; only Linux's may be missing.
        return OperatingSystem.IsLinux() ? GlxProbe.Run() : new(WindowProblem.None, "", "");
    }
}
