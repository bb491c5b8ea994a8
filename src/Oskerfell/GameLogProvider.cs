using Microsoft.Extensions.Logging;
using Oskerfell.Engine.Log;

namespace Oskerfell;

/// <summary>
/// Writes the embedded game service's log into the game's own log, so one file tells what both
/// did. The service's own entries come from information level up, the web server's from warnings up.
/// </summary>
internal sealed class GameLogProvider : ILoggerProvider
{
    // The service's classes, and the web application's own logger, which is named after the executable.
    private const string ServicePrefix = "Oskerfell";

    public static void AddTo(ILoggingBuilder logging)
    {
        logging.AddProvider(new GameLogProvider());
        logging.SetMinimumLevel(LogLevel.Warning);
        logging.AddFilter(ServicePrefix, LogLevel.Information);
    }

    public ILogger CreateLogger(string categoryName) => new ServiceLogger(ShortName(categoryName));

    public void Dispose()
    {
    }

    private static string ShortName(string category) => category[(category.LastIndexOf('.') + 1)..];

    private sealed class ServiceLogger(string source) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel is not LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var message = $"[service] {source}: {formatter(state, exception)}";
            if (exception is not null) message += $" ({exception.GetType().Name}: {exception.Message})";
            switch (logLevel)
            {
                case LogLevel.Trace or LogLevel.Debug or LogLevel.Information:
                    Engine.Log.Log.Info(message);
                    break;
                case LogLevel.Warning:
                    Engine.Log.Log.Warning(message);
                    break;
                case LogLevel.Error or LogLevel.Critical:
                    Engine.Log.Log.Error(message);
                    break;
            }
        }
    }
}
