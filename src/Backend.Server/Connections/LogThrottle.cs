using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Monitoring;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// Log lines from one source (one connection, or the connection gate) with a budget of lines per
/// minute: the lines beyond it are only counted, and the count is written as one summary line
/// when the minute is over or the source ends. Sources can share a service-wide budget as well,
/// so a flood from many connections at once still writes a bounded log.
/// </summary>
internal sealed class LogThrottle
{
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    private readonly ILogger _log;
    private readonly string _source;
    private readonly int _linesPerMinute;
    private readonly LogThrottle? _shared;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private long _windowStart;
    private int _written;
    private int _suppressed;

    public LogThrottle(ILogger log, string source, int linesPerMinute, TimeProvider time)
        : this(log, source, linesPerMinute, time, null)
    {
    }

    /// <param name="shared">A budget this source's lines must also pass; they are then written under its name, and its minutes are the budget's.</param>
    public LogThrottle(ILogger log, string source, int linesPerMinute, LogThrottle shared)
        : this(log, source, linesPerMinute, shared._time, shared)
    {
    }

    private LogThrottle(ILogger log, string source, int linesPerMinute, TimeProvider time, LogThrottle? shared)
    {
        _log = log;
        _source = source;
        _linesPerMinute = linesPerMinute;
        _time = time;
        _shared = shared;
        _windowStart = time.GetTimestamp();
    }

    public void Warn(string message, RequestScope? scope = null) => Write(LogLevel.Warning, message, null, scope);

    /// <param name="scope">The request the line is about, written as fields of the line.</param>
    public void Write(LogLevel level, string message, Exception? exception, RequestScope? scope = null)
    {
        string? summary;
        lock (_gate)
        {
            summary = RollWindowLocked();
            if (_written >= _linesPerMinute)
            {
                _suppressed++;
                message = string.Empty;
            }
            else
            {
                _written++;
            }
        }

        if (summary is not null)
        {
            Emit(LogLevel.Warning, summary, null);
        }

        if (message.Length > 0)
        {
            Emit(level, message, exception, scope);
        }
    }

    /// <summary>Writes the summary of the lines held back, if any; call when the source ends.</summary>
    public void Flush()
    {
        string? summary;
        lock (_gate)
        {
            summary = SummaryLocked();
        }

        if (summary is not null)
        {
            Emit(LogLevel.Warning, summary, null);
        }

        _shared?.FlushIfMinuteIsOver();
    }

    private void FlushIfMinuteIsOver()
    {
        string? summary;
        lock (_gate)
        {
            summary = RollWindowLocked();
        }

        if (summary is not null)
        {
            Emit(LogLevel.Warning, summary, null);
        }
    }

    private void Emit(LogLevel level, string message, Exception? exception, RequestScope? scope = null)
    {
        if (_shared is not null)
        {
            _shared.Write(level, _source + ": " + message, exception, scope);
            return;
        }

        // A scope only around the line itself: the requests that write nothing pay nothing for it.
        using (scope is null ? null : _log.BeginScope(scope))
        {
            _log.Log(level, exception, "{Source}: {Message}", _source, message);
        }
    }

    private string? RollWindowLocked()
    {
        var now = _time.GetTimestamp();
        if (_time.GetElapsedTime(_windowStart, now) < Minute)
        {
            return null;
        }

        _windowStart = now;
        _written = 0;
        return SummaryLocked();
    }

    private string? SummaryLocked()
    {
        if (_suppressed == 0)
        {
            return null;
        }

        var summary = $"{_suppressed} more lines like these were not written";
        _suppressed = 0;
        return summary;
    }
}
