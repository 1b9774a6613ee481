using System.Text.RegularExpressions;

namespace OrvikApp.Tests.Conventions;

/// <summary>
/// Game folders get their collaborators from their table: no reads of another type's static instance,
/// no searching the scene. Comments are not code and are skipped.
/// </summary>
public static partial class GameFolderRule
{
    public static readonly string[] GameFolders = ["Orvik", "OrvikView", "Brelko", "BrelkoView", "Tamsel", "TamselView"];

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
