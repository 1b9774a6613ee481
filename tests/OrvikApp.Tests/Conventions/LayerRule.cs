using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace OrvikApp.Tests.Conventions;

/// <summary>
/// The app's folders in layers, lowest first. A folder uses folders of lower layers only; folders of one
/// layer use each other only inside one unit (a game's logic and its view). The program (src/Nalbo) sits
/// above all of them, which its project reference already enforces.
/// </summary>
public static class LayerRule
{
    public sealed record Place(int Layer, string Name, string Unit);

    /// <summary>Folder (relative to src/OrvikApp, longest match wins) to its place.</summary>
    public static readonly IReadOnlyDictionary<string, Place> Folders = new Dictionary<string, Place>
    {
        ["Rules"] = new(0, "rules", "Rules"),
        ["Data"] = new(0, "rules", "Data"),
        ["Art"] = new(1, "toolkit", "Art"),
        ["UI"] = new(1, "toolkit", "UI"),
        ["Managers"] = new(2, "services", "Managers"),
        ["Core"] = new(3, "core", "Core"),
        ["Printing"] = new(4, "devices", "Printing"),
        ["Core/Table"] = new(5, "table", "Table"),
        ["Orvik"] = new(6, "games and screens", "Orvik"),
        ["OrvikView"] = new(6, "games and screens", "Orvik"),
        ["Brelko"] = new(6, "games and screens", "Brelko"),
        ["BrelkoView"] = new(6, "games and screens", "Brelko"),
        ["Tamsel"] = new(6, "games and screens", "Tamsel"),
        ["TamselView"] = new(6, "games and screens", "Tamsel"),
        ["Lobby"] = new(6, "games and screens", "Lobby"),
        ["Operator"] = new(6, "games and screens", "Operator"),
        ["Scenes"] = new(7, "scenes", "Scenes"),
    };

    /// <summary>The folder key a source path (relative to src/OrvikApp) belongs to, or null.</summary>
    public static string? FolderOf(string relativePath)
    {
        string path = relativePath.Replace('\\', '/');
        string? best = null;
        foreach (string folder in Folders.Keys)
            if (path.StartsWith(folder + "/", StringComparison.Ordinal) && (best is null || folder.Length > best.Length))
                best = folder;
        return best;
    }

    /// <summary>Whether code in folder <paramref name="from"/> may use a type of folder <paramref name="to"/>.</summary>
    public static bool Allows(string from, string to)
    {
        Place a = Folders[from], b = Folders[to];
        return a.Unit == b.Unit || b.Layer < a.Layer;
    }

    /// <summary>Every use of an app type that runs up or sideways, as "file:line: ..." lines.</summary>
    public static List<string> Breaches(string appRoot)
    {
        var files = Directory.EnumerateFiles(appRoot, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(appRoot, f)))
            .ToList();
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f)).ToList();
        var compilation = CSharpCompilation.Create("LayerCheck", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        var breaches = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var tree in trees)
        {
            string file = Path.GetRelativePath(appRoot, tree.FilePath);
            string? from = FolderOf(file);
            if (from is null)
            {
                // Assembly-wide attributes may sit at the root; types need a layer.
                if (tree.GetRoot().DescendantNodes().OfType<MemberDeclarationSyntax>().Any(m => m is not BaseNamespaceDeclarationSyntax))
                    breaches.Add(file + ": folder has no layer");
                continue;
            }
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is not SimpleNameSyntax) continue;
                var info = model.GetSymbolInfo(node);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (TopType(symbol) is not { } type) continue;
                string? declared = type.Locations.FirstOrDefault(l => l.IsInSource)?.SourceTree?.FilePath;
                if (declared is null) continue;
                string? to = FolderOf(Path.GetRelativePath(appRoot, declared));
                if (to is null || to == from || Allows(from, to)) continue;
                int line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                breaches.Add($"{file}:{line}: {from} ({Folders[from].Name}) uses {type.Name} of {to} ({Folders[to].Name})");
            }
        }
        return [.. breaches];
    }

    private static INamedTypeSymbol? TopType(ISymbol? symbol)
    {
        var type = symbol switch
        {
            INamedTypeSymbol t => t,
            IMethodSymbol { ReducedFrom: { } ext } => ext.ContainingType,
            null => null,
            _ => symbol.ContainingType,
        };
        if (type is null) return null;
        type = type.OriginalDefinition;
        while (type.ContainingType is { } outer) type = outer;
        return type;
    }

    private static bool IsBuildOutput(string relative)
    {
        string p = relative.Replace('\\', '/');
        return p.StartsWith("obj/", StringComparison.Ordinal) || p.StartsWith("bin/", StringComparison.Ordinal);
    }

    private static List<MetadataReference> References()
    {
        string tpa = (string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "";
        return tpa.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(p => !Path.GetFileName(p).Equals("OrvikApp.dll", StringComparison.OrdinalIgnoreCase))
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToList();
    }
}
