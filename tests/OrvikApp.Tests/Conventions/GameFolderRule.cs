using System.Text.RegularExpressions;
using OrvikApp.Scenes;

namespace OrvikApp.Tests.Conventions;

/// <summary>
/// Game folders get their collaborators from their table: no reads of another type's static instance,
/// no searching the scene. Comments are not code and are skipped.
/// </summary>
public static partial class GameFolderRule
{
    /// <summary>
    /// The folders of the catalog's games under <paramref name="appFolder"/>: a game's logic is in the folder
    /// named after its scene and its screen in that name + "View" when it has one. A stand-in has none yet.
    /// </summary>
    public static IReadOnlyList<string> GameFolders(GameCatalog catalog, string appFolder)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var folders = new List<string>();
        foreach (string scene in catalog.Entries.Where(e => !e.IsStandIn).Select(e => e.Scene).Distinct())
        {
            if (!Directory.Exists(Path.Combine(appFolder, scene)))
                throw new InvalidOperationException($"the game of scene {scene} has no folder {scene}/ under {appFolder}");
            folders.Add(scene);
            if (Directory.Exists(Path.Combine(appFolder, scene + "View"))) folders.Add(scene + "View");
        }
        return folders;
    }

    /// <summary>Where <paramref name="folder"/>'s sources break the rule, as "file:line: why".</summary>
    public static IEnumerable<string> Breaks(string appFolder, string folder, Func<string, bool>? include = null)
    {
        foreach (string file in Directory.EnumerateFiles(Path.Combine(appFolder, folder), "*.cs", SearchOption.AllDirectories))
        {
            if (include is not null && !include(file)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (Check(lines[i]) is { } why)
                    yield return $"{Path.GetRelativePath(appFolder, file)}:{i + 1}: {why}";
        }
    }

    [GeneratedRegex(@"\b\w+\s*\.\s*(instance|Instance)\b")]
    private static partial Regex InstanceRead();

    [GeneratedRegex(@"\b(FindFirstObjectByType|FindObjectsByType|FindObjectOfType|FindObjectsOfType|FindAnyObjectByType)\b|\b(Objects|GameObject)\s*\.\s*Find\s*\(")]
    private static partial Regex SceneSearch();

    /// <summary>What is wrong with the line, or null when it keeps the rule.</summary>
    public static string? Check(string line)
    {
        string code = StripComment(line);
        if (InstanceRead().Match(code) is { Success: true } m) return "reads a static instance: " + m.Value;
        if (SceneSearch().Match(code) is { Success: true } s) return "searches the scene: " + s.Value;
        return null;
    }

    private static string StripComment(string line)
    {
        int at = line.IndexOf("//", StringComparison.Ordinal);
        return at < 0 ? line : line[..at];
    }

    /// <summary>The repository's root (where Nalbo.sln is), from the test's output folder up.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nalbo.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
