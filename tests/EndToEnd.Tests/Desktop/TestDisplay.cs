namespace Oskerfell.EndToEnd.Tests.Desktop;

/// <summary>The display the windowed runs open their windows on.</summary>
internal static class TestDisplay
{
    /// <summary>Fails the test at once, saying what to do, when the tests were started without a display.</summary>
    public static void Require()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("No display: run the windowed tests under xvfb-run (scripts/test.sh does).");
    }
}
