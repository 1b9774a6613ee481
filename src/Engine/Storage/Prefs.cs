using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// The key-value preference store: strings and ints in one JSON file, written atomically so a crash
/// mid-save leaves the previous file as it was.
/// </summary>
public static class Prefs
{
    private static readonly object _lock = new();
    private static readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private static string? _path;

    public static string? FilePath => _path;

    /// <summary>Uses <paramref name="path"/> as the store, reading what it holds; a damaged file starts empty.</summary>
    public static void Open(string? path)
    {
        lock (_lock)
        {
            _values.Clear();
            _path = path;
            if (path is not null) AtomicFile.ClearLeftovers(path);
            if (path is null || !File.Exists(path)) return;
            try
            {
                if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject obj)
                    foreach (var (key, value) in obj)
                        if (value is JsonValue v) _values[key] = (JsonValue)v.DeepClone();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                Log.Warning($"[Prefs] could not read {path}: {e.Message}");
            }
        }
    }

    public static bool HasKey(string key)
    {
        lock (_lock) return _values.ContainsKey(key);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v.TryGetValue(out string? s) ? s : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v.TryGetValue(out int i) ? i : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        lock (_lock) _values[key] = JsonValue.Create(value ?? string.Empty);
    }

    public static void SetInt(string key, int value)
    {
        lock (_lock) _values[key] = JsonValue.Create(value);
    }

    public static void DeleteKey(string key)
    {
        lock (_lock) _values.Remove(key);
    }

    public static void DeleteAll()
    {
        lock (_lock) _values.Clear();
    }

    /// <summary>Writes the store; returns false (and logs) when the file cannot be written.</summary>
    public static bool Save()
    {
        string? path;
        string text;
        lock (_lock)
        {
            path = _path;
            if (path is null) return true;
            var obj = new JsonObject();
            foreach (var (key, value) in _values) obj[key] = value.DeepClone();
            text = obj.ToJsonString();
        }
        try
        {
            AtomicFile.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Prefs] could not save {path}: {e.Message}");
            return false;
        }
    }
}
