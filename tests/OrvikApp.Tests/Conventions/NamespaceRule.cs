using System.Text.RegularExpressions;

namespace OrvikApp.Tests.Conventions;

/// <summary>
/// A file's namespace is its folder's ("OrvikApp." + the folder path, as IDE0130 checks in the build)
/// unless the contract names another: the contract's namespaces per folder (docs/glossary.md), which a
/// subfolder shares with its top folder, and a few single files the contract places elsewhere.
/// </summary>
public static partial class NamespaceRule
{
    public static readonly IReadOnlyDictionary<string, string[]> ContractNamespaces = new Dictionary<string, string[]>
    {
        ["Lobby"] = ["OrvikApp.Splash", "OrvikApp.Dash"],
        ["Rules"] = ["OrvikApp.Interfaces"],
        ["OrvikView"] = ["Orvik.UI"],
        ["Printing"] = ["OrvikApp.Tamsel"],
        ["Tamsel"] = ["Tamsel"],
        ["TamselView"] = ["OrvikApp.Tamsel.UI", "Tamsel.UI"],
    };

    public static readonly IReadOnlyDictionary<string, string> ContractFiles = new Dictionary<string, string>
    {
        ["Orvik/View/BallFace.cs"] = "Orvik.UI",
        ["Orvik/View/BetButtonMode.cs"] = "Orvik.UI",
        ["Rules/BettingConfig.cs"] = "OrvikApp.Core",
        ["TamselView/ResponsivePanelScaler.cs"] = "Tamsel",
    };

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    /// <summary>The namespaces a file (path relative to src/OrvikApp) may declare.</summary>
    public static IReadOnlySet<string> Allowed(string relativePath)
    {
        string path = relativePath.Replace('\\', '/');
        string folder = Path.GetDirectoryName(path)?.Replace('\\', '/') ?? "";
        string top = folder.Split('/')[0];
        var allowed = new HashSet<string>(StringComparer.Ordinal) { FolderNamespace(folder), FolderNamespace(top) };
        if (ContractNamespaces.TryGetValue(top, out var names)) allowed.UnionWith(names);
        if (ContractFiles.TryGetValue(path, out var single)) allowed.Add(single);
        return allowed;
    }

    public static string FolderNamespace(string folder) =>
        folder.Length == 0 ? "OrvikApp" : "OrvikApp." + folder.Replace('/', '.');

    /// <summary>The file's declared namespace and what is wrong with it, or null when it keeps the rule.</summary>
    public static string? Check(string relativePath, string source)
    {
        var m = Declaration().Match(source);
        if (!m.Success) return "declares no file-scoped namespace";
        string ns = m.Groups[1].Value;
        var allowed = Allowed(relativePath);
        return allowed.Contains(ns) ? null : $"namespace {ns}, its folder allows {string.Join(", ", allowed.Order(StringComparer.Ordinal))}";
    }
}
