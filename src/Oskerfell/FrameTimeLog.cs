using System.Globalization;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;

namespace Oskerfell;

/// <summary>
/// Writes a line for every frame the window shows: its number, the milliseconds since the frame
/// before (the first: since the game was put in the window) and the scene on screen, so a run's hitches can be
/// found and told apart by where they happened.
/// </summary>
internal sealed class FrameTimeLog : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly GameHost _host;
    private long _last = MachineClock.Time.GetTimestamp();
    private long _frame;

    private FrameTimeLog(StreamWriter writer, GameHost host)
    {
        _writer = writer;
        _host = host;
        _writer.WriteLine("frame\tms\tscene");
    }

    /// <summary>A log written to <paramref name="path"/>, or none (said in the game's log) when the file cannot be made.</summary>
    public static FrameTimeLog? Open(string path, GameHost host)
    {
        try
        {
            return new FrameTimeLog(new StreamWriter(path, append: false), host);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The frame times cannot be written to {path} ({ex.Message}); the game goes on without them.");
            return null;
        }
    }

    public void FrameShown()
    {
        var now = MachineClock.Time.GetTimestamp();
        var milliseconds = MachineClock.Time.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{++_frame}\t{milliseconds:F2}\t{_host.Scenes.Current.Name}"));
    }

    public void Dispose() => _writer.Dispose();
}
