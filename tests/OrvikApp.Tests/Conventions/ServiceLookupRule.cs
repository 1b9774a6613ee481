using System.Text.RegularExpressions;

namespace OrvikApp.Tests.Conventions;

/// <summary>
/// The app gets the run's services handed in by the program's composition: no code outside it reads a
/// service's static instance (the contract's <c>instance</c>, the keypad's <c>Instance</c> and
/// <c>Current</c>). The services still publish them for callers outside the terminal. Comments are
/// not code and are skipped.
/// </summary>
public static partial class ServiceLookupRule
{
    /// <summary>The composition root: where the program makes the run's services and wires what was made before them.</summary>
    public static readonly string[] CompositionRoot = ["src/Nalbo/Program.cs"];

    [GeneratedRegex(@"\b(?<type>\w+)\s*\.\s*(instance|Instance)\b|\b(InputManager|OperatorScreen)\s*\.\s*Current\b")]
    private static partial Regex Lookup();

    // The runtime's own singletons are values, not services.
    private static readonly HashSet<string> _runtimeSingletons = new(StringComparer.Ordinal) { "ReferenceEqualityComparer" };

    /// <summary>What is wrong with the line, or null when it keeps the rule.</summary>
    public static string? Check(string line)
    {
        int comment = line.IndexOf("//", StringComparison.Ordinal);
        string code = comment < 0 ? line : line[..comment];
        foreach (Match m in Lookup().Matches(code))
            if (!_runtimeSingletons.Contains(m.Groups["type"].Value))
                return "looks a service up: " + m.Value;
        return null;
    }

    /// <summary>Every break of the rule under src/OrvikApp and src/Nalbo, as "path:line: why", by file (paths from the repository root, with "/").</summary>
    public static Dictionary<string, List<string>> Scan(string root)
    {
        var found = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (string project in new[] { "src/OrvikApp", "src/Nalbo" })
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal)) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                {
                    if (Check(lines[i]) is not { } why) continue;
                    if (!found.TryGetValue(relative, out var list)) found[relative] = list = [];
                    list.Add($"{relative}:{i + 1}: {why}");
                }
            }
        }
        return found;
    }
}
