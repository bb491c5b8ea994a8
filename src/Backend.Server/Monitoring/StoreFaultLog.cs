using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Connections;

namespace Oskerfell.Backend.Server.Monitoring;

/// <summary>
/// Errors for requests a store could not serve (down, unreachable, too slow), from every
/// connection together: an outage fails every request at once, so the log gets a budget of lines
/// a minute and a count of the rest, while the metrics count each one.
/// </summary>
internal sealed class StoreFaultLog
{
    private const int LinesPerMinute = 60;

    private readonly LogThrottle _lines;

    public StoreFaultLog(ILoggerFactory logs, TimeProvider time)
    {
        _lines = new LogThrottle(logs.CreateLogger("Oskerfell.Backend.Server.StoreFaults"), "Store unavailable", LinesPerMinute, time);
    }

    public void Write(string operation, Exception fault, RequestScope scope) =>
        _lines.Write(LogLevel.Error, $"{operation} answered UNAVAILABLE: {fault.GetType().Name}: {fault.Message}", null, scope);
}
