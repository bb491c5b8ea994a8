using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Services;

namespace Oskerfell.Game.Diagnostics;

/// <summary>
/// Sends every error and exception that reaches the game's log to analytics, so failures on players'
/// machines show up there. One router lives for the whole run; a copy brought in by a later scene
/// removes its whole object at once. Log entries arrive on whichever thread wrote them, so the
/// listener keeps no state: each call builds its own event.
/// </summary>
public sealed class LogRouter : Component
{
    public const string ErrorEvent = "Error";
    public const string ExceptionEvent = "Exception";

    // The logger we listen to, so that disabling detaches from the same one even if the game swapped loggers meanwhile.
    private Logger? _listenedLog;

    /// <summary>The live router of the running game, or null.</summary>
    public static LogRouter? Instance { get => PerHost<LogRouter>.Value; set => PerHost<LogRouter>.Value = value; }

    protected override void OnLoad()
    {
        if (Instance is not null)
        {
            SceneObject.DestroyNow();
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossScenes();
    }

    protected override void OnEnable()
    {
        _listenedLog = Log.Of(Host);
        _listenedLog.MessageLogged += OnLog;
    }

    protected override void OnDisable()
    {
        if (_listenedLog is not null) _listenedLog.MessageLogged -= OnLog;
        _listenedLog = null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The log listener; callable from any thread, several at once.</summary>
    public void OnLog(string condition, string stackTrace, LogType type)
    {
        switch (type)
        {
            case LogType.Exception: LogException(condition, stackTrace); break;
            case LogType.Error: LogError(condition, stackTrace); break;
            case LogType.Assert: LogAssertion(condition, stackTrace); break;
            case LogType.Warning: LogWarning(condition, stackTrace); break;
            default: LogMessage(condition, stackTrace); break;
        }
    }

    // Entries arrive on any thread, where another game may be current: report to this router's own game.
    public void LogError(string condition, string stackTrace) =>
        Analytics.Of(Host).CustomEvent(ErrorEvent, new Dictionary<string, object?>
        {
            ["ErrorCondition"] = condition,
            ["ErrorTrace"] = stackTrace,
        });

    public void LogException(string condition, string stackTrace) =>
        Analytics.Of(Host).CustomEvent(ExceptionEvent, new Dictionary<string, object?>
        {
            ["ExceptionCondition"] = condition,
            ["ExceptionTrace"] = stackTrace,
        });

    /// <summary>Assertions are not reported.</summary>
    public void LogAssertion(string condition, string stackTrace)
    {
    }

    /// <summary>Warnings are not reported.</summary>
    public void LogWarning(string condition, string stackTrace)
    {
    }

    /// <summary>Plain messages are not reported.</summary>
    public void LogMessage(string condition, string stackTrace)
    {
    }
}
