using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// Log lines from one source (one connection, or the connection gate) with a budget of lines per
/// minute: the lines beyond it are only counted, and the count is written as one summary line
/// when the minute is over or the source ends. A flood of bad input therefore writes a bounded log.
/// </summary>
internal sealed class LogThrottle
{
    private static readonly long Minute = Stopwatch.Frequency * 60;

    private readonly ILogger _log;
    private readonly string _source;
    private readonly int _linesPerMinute;
    private readonly object _gate = new();
    private long _windowStart = Stopwatch.GetTimestamp();
    private int _written;
    private int _suppressed;

    public LogThrottle(ILogger log, string source, int linesPerMinute)
    {
        _log = log;
        _source = source;
        _linesPerMinute = linesPerMinute;
    }

    public void Warn(string message) => Write(LogLevel.Warning, message, null);

    public void Write(LogLevel level, string message, Exception? exception)
    {
        lock (_gate)
        {
            var now = Stopwatch.GetTimestamp();
            if (now - _windowStart >= Minute)
            {
                FlushLocked();
                _windowStart = now;
                _written = 0;
            }

            if (_written >= _linesPerMinute)
            {
                _suppressed++;
                return;
            }

            _written++;
        }

        _log.Log(level, exception, "{Source}: {Message}", _source, message);
    }

    /// <summary>Writes the summary of lines held back, if any.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            FlushLocked();
        }
    }

    private void FlushLocked()
    {
        if (_suppressed > 0)
        {
            _log.LogWarning("{Source}: {Count} more lines like these were not written", _source, _suppressed);
            _suppressed = 0;
        }
    }
}
