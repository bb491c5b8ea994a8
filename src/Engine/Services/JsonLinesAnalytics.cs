using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Services;

/// <summary>
/// Analytics kept in a local file, one JSON object per line: {"time":..., "name":..., "data":{...}}.
/// Events are accepted from any thread without waiting and written by a thread of the service's own.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IDisposable
{
    private readonly BlockingCollection<string> _queue = new(new ConcurrentQueue<string>(), 10_000);
    private readonly Thread _writer;
    private readonly string _path;
    // Pulsed by the writer after each line, for a flush waiting on it.
    private readonly object _progress = new();
    private long _written;
    private long _accepted;
    private bool _failureReported;

    public JsonLinesAnalytics(string path)
    {
        _path = path;
        // GetFullPath comes first so that a bare file name such as "events.jsonl" still yields a
        // directory, the current one.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Analytics writer" };
        _writer.Start();
    }

    public string FilePath => _path;

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? eventData = null)
    {
        var line = Serialise(eventName, eventData);
        // A full queue means the disk has stalled; dropping an event beats stalling the frame.
        if (_queue.TryAdd(line)) Interlocked.Increment(ref _accepted);
    }

    /// <summary>Waits until every event accepted so far is in the file, or the time-out passes.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _accepted);
        var started = MachineClock.Time.GetTimestamp();
        lock (_progress)
        {
            while (Interlocked.Read(ref _written) < target)
            {
                var left = timeout - MachineClock.Time.GetElapsedTime(started);
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_progress, left);
            }
        }
        return true;
    }

    private static string Serialise(string eventName, IReadOnlyDictionary<string, object?>? eventData)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", MachineClock.Time.GetUtcNow().UtcDateTime);
            json.WriteString("name", eventName);
            if (eventData is not null)
            {
                json.WriteStartObject("data");
                foreach (var (key, value) in eventData)
                {
                    json.WritePropertyName(key);
                    JsonSerializer.Serialize(json, value, value?.GetType() ?? typeof(object));
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void WriteLoop()
    {
        StreamWriter? file = null;
        try
        {
            foreach (var line in _queue.GetConsumingEnumerable())
            {
                try
                {
                    file ??= new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
                    file.WriteLine(line);
                    if (_queue.Count == 0) file.Flush();
                }
                catch (IOException ex)
                {
                    // A full disk: the event is lost, the next one tries a fresh file, and the game never stops for it.
                    if (!_failureReported) Log.Log.Warning($"Analytics could not be written to {_path} ({ex.Message}); events are dropped while that lasts.");
                    _failureReported = true;
                    Platform.AppFiles.CloseWriter(file);
                    file = null;
                }
                Interlocked.Increment(ref _written);
                lock (_progress) Monitor.PulseAll(_progress);
            }
        }
        finally
        {
            Platform.AppFiles.CloseWriter(file);
        }
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        // A writer stuck on a stalled disk still reads the queue: it is left to the process's end.
        if (_writer.Join(TimeSpan.FromSeconds(2))) _queue.Dispose();
    }
}
