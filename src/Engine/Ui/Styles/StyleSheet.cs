/*
 * Turns style sheet text into an ordered list of StyleRule objects plus warnings. Load reads the
 * file and calls Parse, which strips comments and lets ParseInto cut the text into selector lists
 * and brace blocks. ParseDeclarations splits each block into declarations and custom properties,
 * AnchorPaths then resolves asset paths, and one rule is made per accepted selector.
 * ParseDeclarations also works alone, for text without selectors. The rules must be complete
 * before Index is first read, because the index is built once and kept.
 */
namespace Engine.Ui.Styles;

/// <summary>
/// A parsed style sheet (the subset in STYLES.md). Unknown properties, bad values and unsupported
/// selectors are skipped with a warning; the rest of the sheet still applies.
/// </summary>
public sealed class StyleSheet
{
    private readonly List<StyleRule> _rules = new();
    private readonly List<string> _warnings = new();

    private StyleSheet(string? path) => Path = path;

    /// <summary>Where it was loaded from; relative asset paths inside it resolve against its folder.</summary>
    public string? Path { get; }

    public IReadOnlyList<StyleRule> Rules => _rules;

    private RuleIndex? _index;

    // Built on first use: a sheet does not change once parsed.
    internal RuleIndex Index => _index ??= new RuleIndex(_rules);

    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>
    /// File errors from ReadAllText reach the caller, while bad style text ends up in Warnings.
    /// </summary>
    public static StyleSheet Load(string path) => Parse(File.ReadAllText(path), path);

    public static StyleSheet Parse(string text, string? path = null)
    {
        var sheet = new StyleSheet(path);
        sheet.ParseInto(StripComments(text));
        return sheet;
    }

    /// <summary>Parses "a: b; c: d" as written in a style attribute.</summary>
    public static void ParseDeclarations(string text, List<StyleDeclaration> output, List<KeyValuePair<string, string>> custom, List<string>? warnings)
    {
        // Results are appended to output and custom, so a caller that reuses its lists must clear
        // them first.
        foreach (var raw in SplitDeclarations(StripComments(text)))
        {
            // The first colon splits, so a value may contain more of them. A piece such as ":red"
            // gets a warning, while the empty piece in "a: b;;" is dropped silently.
            int colon = raw.IndexOf(':');
            if (colon <= 0)
            {
                if (raw.Trim().Length > 0)
                    warnings?.Add($"not a declaration: '{raw.Trim()}'");
                continue;
            }
            var name = raw[..colon].Trim();
            var value = raw[(colon + 1)..].Trim();
            // Custom properties keep their text as written and skip the typed parser.
            if (name.StartsWith("--", StringComparison.Ordinal))
            {
                custom.Add(new(name, value));
                continue;
            }
            if (!StyleDeclarationParser.TryParse(name, value, output, out var error))
                warnings?.Add(error!);
        }
    }

    private void ParseInto(string text)
    {
        // order numbers accepted selectors across the sheet: "a, b { }" as the first block gives 0
        // and 1. A rejected selector uses no number.
        int i = 0, order = 0;
        var decls = new List<StyleDeclaration>();
        var custom = new List<KeyValuePair<string, string>>();
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            if (open < 0)
            {
                if (text[i..].Trim().Length > 0)
                    _warnings.Add($"text after the last rule: '{text[i..].Trim()}'");
                break;
            }
            var prelude = text[i..open].Trim();
            // Without a closing brace this is text.Length, so the body runs to the end and i lands
            // past it, which ends the loop.
            int close = FindClose(text, open);
            var body = text[(open + 1)..close];
            i = close + 1;
            if (prelude.StartsWith('@'))
            {
                _warnings.Add($"at-rules are not supported: '{prelude}'");
                continue;
            }
            decls.Clear();
            custom.Clear();
            ParseDeclarations(body, decls, custom, _warnings);
            AnchorPaths(decls);
            // The working lists are cleared for the next block, so rules need their own copies.
            // Selectors of one list share the same two arrays.
            var declArray = decls.ToArray();
            var customArray = custom.ToArray();
            foreach (var selText in prelude.Split(','))
            {
                if (Selector.TryParse(selText, out var selector, out var error))
                    _rules.Add(new StyleRule(selector!, declArray, customArray, order++));
                else
                    _warnings.Add(error!);
            }
        }
    }

    // Image and font paths in a sheet are relative to the sheet when such a file exists there.
    private void AnchorPaths(List<StyleDeclaration> decls)
    {
        if (Path is null)
            return;
        // The Path property hides the System.IO class of that name here, hence the full names.
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) ?? ".";
        for (int i = 0; i < decls.Count; i++)
        {
            var d = decls[i];
            if (d.Property is not (StyleProperty.BackgroundImage or StyleProperty.Font) || string.IsNullOrEmpty(d.Value.Text)
                || System.IO.Path.IsPathRooted(d.Value.Text))
                continue;
            var candidate = System.IO.Path.GetFullPath(System.IO.Path.Combine(dir, d.Value.Text));
            // When no such file exists, the value stays as written.
            if (File.Exists(candidate))
                decls[i] = d with { Value = StyleValue.FromText(candidate) };
        }
    }

    private static int FindClose(string text, int open)
    {
        // Starts on the opening brace, which raises depth to 1, so nested blocks are passed over
        // and the matching brace is returned. Braces inside quotes do not count.
        int depth = 0;
        char quote = '\0';
        for (int i = open; i < text.Length; i++)
        {
            char c = text[i];
            if (quote != '\0')
            {
                if (c == quote)
                    quote = '\0';
            }
            else if (c is '"' or '\'')
                quote = c;
            else if (c == '{')
                depth++;
            else if (c == '}' && --depth == 0)
                return i;
        }
        return text.Length;
    }

    private static IEnumerable<string> SplitDeclarations(string body)
    {
        // A semicolon inside quotes or parentheses does not split: "a: url(x;y); b: c" yields "a:
        // url(x;y)" and " b: c".
        int start = 0, depth = 0;
        char quote = '\0';
        for (int i = 0; i < body.Length; i++)
        {
            char c = body[i];
            if (quote != '\0')
            {
                if (c == quote)
                    quote = '\0';
            }
            else if (c is '"' or '\'')
                quote = c;
            else if (c == '(')
                depth++;
            else if (c == ')')
                depth--;
            else if (c == ';' && depth == 0)
            {
                yield return body[start..i];
                start = i + 1;
            }
        }
        // The last declaration needs no semicolon.
        if (start < body.Length)
            yield return body[start..];
    }

    private static string StripComments(string text)
    {
        int idx = text.IndexOf("/*", StringComparison.Ordinal);
        if (idx < 0)
            return text;
        var sb = new System.Text.StringBuilder(text.Length);
        int i = 0;
        while (idx >= 0)
        {
            sb.Append(text, i, idx - i);
            int end = text.IndexOf("*/", idx + 2, StringComparison.Ordinal);
            if (end < 0)
            {
                // An unclosed comment swallows the rest; moving i to the end keeps the tail from
                // being appended below.
                i = text.Length;
                break;
            }
            i = end + 2;
            idx = text.IndexOf("/*", i, StringComparison.Ordinal);
        }
        if (i < text.Length)
            sb.Append(text, i, text.Length - i);
        return sb.ToString();
    }
}
