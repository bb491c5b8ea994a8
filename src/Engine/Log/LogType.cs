namespace Oskerfell.Engine.Log;

/// <summary>Severity of a log entry; the numbers are fixed because analytics and tools read them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
