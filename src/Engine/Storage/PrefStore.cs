/*
 * Keeps preferences in memory as JSON values, with one lock guarding both the values and the path.
 * Open replaces the contents from a file; setters and deletes change memory only, and nothing
 * reaches the disk until Save. Reading a key never fails on a missing or wrongly typed value but
 * gives the caller's default.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>One engine world's preference store, behind <see cref="Prefs"/>.</summary>
internal sealed class PrefStore
{
    private readonly object _lock = new();
    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private string? _path;

    internal string? FilePath => _path;

    /// <summary>Uses <paramref name="path"/> as the store, reading what it holds; a damaged file starts empty.</summary>
    internal void Open(string? path)
    {
        lock (_lock)
        {
            // Emptied before the path is checked, so a null path or missing file gives an empty
            // store, not the previous one's values.
            _values.Clear();
            _path = path;
            if (path is not null) AtomicFile.ClearLeftovers(path);
            if (path is null || !File.Exists(path)) return;
            try
            {
                // Only top-level strings, numbers and booleans are kept; nested objects, arrays
                // and nulls are skipped, so the next Save drops them from the file.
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

    internal bool HasKey(string key)
    {
        lock (_lock) return _values.ContainsKey(key);
    }

    internal string GetString(string key, string defaultValue = "")
    {
        // The stored type must match: after SetInt("a", 5), GetString("a") returns the default,
        // not "5".
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v.TryGetValue(out string? s) ? s : defaultValue;
    }

    internal int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v.TryGetValue(out int i) ? i : defaultValue;
    }

    internal void SetString(string key, string value)
    {
        lock (_lock) _values[key] = JsonValue.Create(value ?? string.Empty);
    }

    internal void SetInt(string key, int value)
    {
        lock (_lock) _values[key] = JsonValue.Create(value);
    }

    internal void DeleteKey(string key)
    {
        lock (_lock) _values.Remove(key);
    }

    internal void DeleteAll()
    {
        lock (_lock) _values.Clear();
    }

    /// <summary>Writes the store; returns false (and logs) when the file cannot be written.</summary>
    internal bool Save()
    {
        string? path;
        string text;
        // The text is built under the lock and written after it is released, so slow disk work
        // doesn't hold up readers and setters.
        lock (_lock)
        {
            path = _path;
            // A store without a path lives in memory only, which counts as success.
            if (path is null) return true;
            var obj = new JsonObject();
            // A JSON node can have only one parent, so adding the stored node itself would make
            // the next Save throw.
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
