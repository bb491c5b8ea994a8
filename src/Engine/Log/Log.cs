namespace Oskerfell.Engine.Log;

/// <summary>The game's log: every part of the game writes through here.</summary>
public static class Log
{
    /// <summary>The logger entries go to; replaced by the host when it starts.</summary>
    public static Logger Current { get; set; } = new();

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
