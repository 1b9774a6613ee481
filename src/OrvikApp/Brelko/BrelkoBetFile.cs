using System.Text;
using System.Text.Json;
using Engine.Logging;

namespace OrvikApp.Brelko;

/// <summary>
/// "brelko-bets.json" in the data folder: each write replaces the whole file through a temporary
/// one, so a crash leaves the old or the new document. A file found damaged is moved aside once.
/// </summary>
public sealed class BrelkoBetFile
{
    private static readonly UTF8Encoding _utf8Bom = new(encoderShouldEmitUTF8Identifier: true);
    private bool _checkedExisting;

    public BrelkoBetFile(string directory, string fileName = BrelkoTableManager.jsonFileName)
    {
        Path = System.IO.Path.Combine(directory, fileName);
    }

    public string Path { get; }

    /// <summary>Writes the document; false (logged) when the disk refused it. Never throws.</summary>
    public bool Write(string document)
    {
        try
        {
            if (!_checkedExisting) SetAsideIfDamaged();
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string temp = Path + ".tmp";
            File.WriteAllText(temp, document, _utf8Bom);
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("[BrelkoTableManager] Failed to save JSON: " + e.Message);
            return false;
        }
    }

    /// <summary>A file left by an earlier run that is not a JSON document is kept as ".corrupt" for a look.</summary>
    private void SetAsideIfDamaged()
    {
        _checkedExisting = true;
        if (!File.Exists(Path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path).AsMemory(StartAfterBom(Path)));
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return;
        }
        catch (JsonException)
        {
        }
        string aside = Path + ".corrupt";
        File.Move(Path, aside, overwrite: true);
        Log.Warning("[BrelkoTableManager] " + Path + " was damaged; kept as " + aside);
    }

    private static int StartAfterBom(string path)
    {
        using var f = File.OpenRead(path);
        Span<byte> head = stackalloc byte[3];
        return f.Read(head) == 3 && head[0] == 0xEF && head[1] == 0xBB && head[2] == 0xBF ? 3 : 0;
    }
}
