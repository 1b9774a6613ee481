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

    /// <summary>Each game's logic and its screen: the logic talks to a view interface and names no type of the screen.</summary>
    public static IEnumerable<(string Logic, string View)> LogicAndView(GameCatalog catalog, string appFolder) =>
        GameFolders(catalog, appFolder).Where(f => f.EndsWith("View", StringComparison.Ordinal)).Select(v => (v[..^"View".Length], v));

    [GeneratedRegex(@"^\s*(?:(?:public|internal|sealed|static|abstract|partial|readonly|file)\s+)*(?:class|struct|record|interface|enum)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceDeclaration();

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

    /// <summary>The types and namespaces declared in <paramref name="sources"/>.</summary>
    public static (HashSet<string> Types, HashSet<string> Namespaces) Declared(IEnumerable<string> sources)
    {
        var types = new HashSet<string>(StringComparer.Ordinal);
        var namespaces = new HashSet<string>(StringComparer.Ordinal);
        foreach (string text in sources)
        {
            foreach (Match m in TypeDeclaration().Matches(text)) types.Add(m.Groups[1].Value);
            foreach (Match m in NamespaceDeclaration().Matches(text)) namespaces.Add(m.Groups[1].Value);
        }
        return (types, namespaces);
    }

    /// <summary>What of the screen the logic's line names (a type, or a using of the screen's own namespace), or null.</summary>
    public static string? NamesView(string line, IReadOnlySet<string> viewTypes, IReadOnlySet<string> viewNamespaces)
    {
        string code = StripComment(line);
        var use = Regex.Match(code, @"^\s*using\s+([\w.]+)\s*;");
        if (use.Success && viewNamespaces.Contains(use.Groups[1].Value)) return "imports the screen's namespace " + use.Groups[1].Value;
        foreach (Match word in Regex.Matches(code, @"\b[A-Za-z_]\w*\b"))
            if (viewTypes.Contains(word.Value)) return "names the screen's type " + word.Value;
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
