using System.Diagnostics;
using System.Text;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Log;

/// <summary>Handler of a log entry; called on the thread that wrote the entry.</summary>
public delegate void LogMessageHandler(string condition, string stackTrace, LogType type);

/// <summary>
/// Writes entries to standard error (standard output is kept for machine-readable results) and,
/// once a file is attached, to a log file. Safe to use from any thread.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;

    /// <summary>Raised for every entry, on the thread that wrote it, after it has been written.</summary>
    public event LogMessageHandler? MessageLogged;

    /// <summary>Whether entries are echoed to standard error.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>Entries below this level of detail are not echoed to the console (they still reach the file and listeners).</summary>
    public LogType ConsoleThreshold { get; set; } = LogType.Log;

    public string? FilePath { get; private set; }

    /// <summary>Appends every later entry to <paramref name="path"/>; a file that cannot be opened is reported and skipped.</summary>
    public void AttachFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[Warning] Log file {path} could not be opened: {ex.Message}");
            }
        }
    }

    /// <param name="echo">False keeps the entry off the console whatever the level.</param>
    public void Write(LogType type, string condition, string? stackTrace = null, bool echo = true)
    {
        stackTrace ??= type is LogType.Error or LogType.Exception or LogType.Assert
            ? new StackTrace(2, false).ToString()
            : string.Empty;
        var now = MachineClock.Time.GetUtcNow().UtcDateTime;
        var line = stackTrace.Length == 0
            ? $"{now:O} [{type}] {condition}"
            : $"{now:O} [{type}] {condition}{Environment.NewLine}{stackTrace.TrimEnd()}";
        lock (_gate)
        {
            if (echo && WriteToConsole && IsShownOnConsole(type)) Console.Error.WriteLine(line);
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException ex)
            {
                // A full disk must not take the game down with it: the file is let go (what it
                // held unwritten with it) and the console keeps the log, saying so once.
                if (WriteToConsole) Console.Error.WriteLine($"[Warning] The log file {FilePath} could not be written ({ex.Message}); the log goes on on the console only.");
                Platform.AppFiles.CloseWriter(_file);
                _file = null;
            }
        }
        MessageLogged?.Invoke(condition, stackTrace, type);
    }

    private bool IsShownOnConsole(LogType type) => type != LogType.Log || ConsoleThreshold == LogType.Log;

    public void Dispose()
    {
        lock (_gate)
        {
            Platform.AppFiles.CloseWriter(_file);
            _file = null;
        }
    }
}
