using System.Text.Json;
using Engine.Storage;

namespace Nalbo;

/// <summary>
/// "update-pending.json": a switch to a new build that has not reached its login page yet, the build to
/// go back to, and whether the new build has started once already.
/// </summary>
internal sealed record PendingUpdate(string From, string To, bool Started = false)
{
    private static readonly JsonSerializerOptions _json = new() { WriteIndented = true };

    public static PendingUpdate? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var pending = JsonSerializer.Deserialize<PendingUpdate>(File.ReadAllText(path), _json);
            return pending is { From.Length: > 0, To.Length: > 0 } ? pending : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    public void Write(string path) => AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, _json));
}
