using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Platform;

/// <summary>
/// The player's settings: 32-bit integers, floats and strings under string keys, kept in one JSON
/// file. Every change is written through at once, atomically (a temporary file renamed over the
/// old one), so a crash or a full disk never leaves a half-written file. A file that cannot be read
/// is treated as empty and moved aside under another name.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { Int, Float, String }

    // The game keeps a dozen short values; a file far larger than that is not one this store wrote.
    private const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, (Kind Kind, object Value)> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private bool _saveFailureReported;

    /// <summary>A store backed by <paramref name="filePath"/>, or kept in memory only when it is null.</summary>
    public PreferenceStore(string? filePath)
    {
        FilePath = filePath;
        if (filePath is not null) Load(filePath);
    }

    /// <summary>The store a game's settings go to: the one registered with <paramref name="host"/>, else one kept in memory.</summary>
    public static PreferenceStore Of(GameHost host) => host.GetOrAddService(static _ => new PreferenceStore(null));

    public string? FilePath { get; }

    /// <summary>Number of writes to the file since the store was opened.</summary>
    public int WriteCount { get; private set; }

    /// <summary>A store in memory holding the same values now: what it is told later goes nowhere.</summary>
    public PreferenceStore CopyInMemory()
    {
        var copy = new PreferenceStore(null);
        lock (_gate)
            foreach (var (key, value) in _values) copy._values[key] = value;
        return copy;
    }

        public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Value : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.Value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? (string)v.Value : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, Kind.Int, value);

    public void SetFloat(string key, float value) => Set(key, Kind.Float, value);

    public void SetString(string key, string value) => Set(key, Kind.String, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) Save();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Save();
        }
    }

    private void Set(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Kind == kind && Equals(old.Value, value)) return;
            _values[key] = (kind, value);
            Save();
        }
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            var text = AppFiles.ReadAllText(path, MaxFileBytes);
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject
                ?? throw new FormatException("the file is not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) throw new FormatException($"entry {key} is not an object");
                var type = entry["type"]?.GetValue<string>();
                var value = entry["value"] ?? throw new FormatException($"entry {key} has no value");
                _values[key] = type switch
                {
                    "int" => (Kind.Int, value.GetValue<int>()),
                    "float" => (Kind.Float, value.GetValue<float>()),
                    "string" => (Kind.String, value.GetValue<string>()),
                    _ => throw new FormatException($"entry {key} has unknown type {type}"),
                };
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException
            or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            // Whatever the parser objects to (a repeated key, a wrong type, bytes that are not UTF-8, a size far beyond
            // eleven settings), the file is damaged: start clean rather than not at all.
            _values.Clear();
            DamagedFile.SetAside(path, "Settings file", ex.Message, "starting with defaults");
        }
    }

    private void Save()
    {
        if (FilePath is null) return;
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in _values)
        {
            root[key] = kind switch
            {
                Kind.Int => new JsonObject { ["type"] = "int", ["value"] = (int)value },
                Kind.Float => new JsonObject { ["type"] = "float", ["value"] = (float)value },
                _ => new JsonObject { ["type"] = "string", ["value"] = (string)value },
            };
        }
        var text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            AppFiles.WriteAllText(FilePath, text);
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory; the old file is untouched, so nothing already saved is lost.
            // A full disk fails every save alike: once in the log is enough.
            if (!_saveFailureReported) Log.Log.Warning($"Settings could not be saved to {FilePath}: {ex.Message}; they are kept for this run only while that lasts.");
            _saveFailureReported = true;
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"PreferenceStore({FilePath ?? "memory"}, {_values.Count} keys)");
}
