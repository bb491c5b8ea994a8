using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Log;

/// <summary>The game's log: every part of the game writes through here, into the current host's logger.</summary>
public static class Log
{
    /// <summary>
    /// The process's own log: entries written outside any game (start-up, the embedded service's
    /// threads, a signal handler) and those of every host not given a logger of its own go here.
    /// The executable attaches the log file to it.
    /// </summary>
    public static Logger Process { get; } = new();

    /// <summary>The logger of <paramref name="host"/>: the one registered with it, else the process's.</summary>
    public static Logger Of(GameHost? host) => host?.GetService<Logger>() ?? Process;

    private static Logger Current => Of(GameHost.Current);

    public static void Info(string message) => Current.Write(LogType.Log, message, string.Empty);

    /// <summary>An information entry for the log file and listeners only, never echoed to the console: a library's chatter.</summary>
    public static void Detail(string message) => Current.Write(LogType.Log, message, string.Empty, echo: false);

    public static void Warning(string message) => Current.Write(LogType.Warning, message, string.Empty);

    public static void Error(string message) => Current.Write(LogType.Error, message);

    public static void Assert(bool condition, string message)
    {
        if (!condition) Current.Write(LogType.Assert, message);
    }

    /// <summary>Writes an exception at exception level with its own stack trace.</summary>
    public static void Exception(Exception exception) =>
        Current.Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.ToString());
}
