using Engine.Hosting;

namespace Engine.Storage;

/// <summary>
/// The key-value preference store of the current engine world: strings and ints in one JSON file, written
/// atomically so a crash mid-save leaves the previous file as it was.
/// </summary>
public static class Prefs
{
    private static PrefStore Store => EngineWorld.Current.Prefs;

    public static string? FilePath => Store.FilePath;

    /// <summary>Uses <paramref name="path"/> as the store, reading what it holds; a damaged file starts empty.</summary>
    public static void Open(string? path) => Store.Open(path);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the store; returns false (and logs) when the file cannot be written.</summary>
    public static bool Save() => Store.Save();
}
