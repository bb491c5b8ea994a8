using Oskerfell.Engine.Desktop.Display;

namespace Oskerfell;

/// <summary>The one line a player reads when the window cannot open: what is missing and what to do, in their language.</summary>
internal static class WindowProblemMessage
{
    public static string For(WindowCheck check, StartupTexts texts) =>
        texts.Get(KeyOf(check.Problem)) is { } text
            ? string.Format(text, check.Subject)
            // The packaged language files are gone: a broken install still says why it stops.
            : $"Oskerfell cannot open its window: {check.Detail}. Run it with --headless for the built-in player.";

    private static string KeyOf(WindowProblem problem) => problem switch
    {
        WindowProblem.NoWindowLibrary => "startup_no_window_library",
        WindowProblem.NoDisplay => "startup_no_display",
        WindowProblem.WaylandOnly => "startup_wayland_only",
        WindowProblem.DisplayNotAnswering => "startup_display_not_answering",
        WindowProblem.NoOpenGl => "startup_no_opengl",
        WindowProblem.OpenGlTooOld => "startup_opengl_too_old",
        _ => throw new ArgumentOutOfRangeException(nameof(problem), problem, "the window can open"),
    };
}
