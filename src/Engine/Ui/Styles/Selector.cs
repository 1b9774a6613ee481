/*
 * Parses one selector text into compound steps plus the combinators between them, then tests
 * elements against the result. TryParse walks the text from left to right and hands each step to
 * ParseCompound, which moves the shared index forward. The private constructor derives the two
 * ranking numbers from the finished steps. Matches works the other way round: MatchFrom starts at
 * the rightmost step and climbs the parent chain, recursing one step to the left each time.
 */
namespace Engine.Ui.Styles;

/// <summary>
/// A complex selector: compound steps joined by descendant (space) or child (&gt;) combinators.
/// Its <see cref="Tier"/> orders rules before specificity: state rules over class/name rules over type rules.
/// </summary>
public sealed class Selector
{
    private readonly CompoundSelector[] _parts;
    /// <summary>
    /// Entry i joins step i to step i + 1, so a parsed selector has one combinator fewer than it
    /// has steps.
    /// </summary>
    private readonly Combinator[] _combinators;

    private Selector(CompoundSelector[] parts, Combinator[] combinators, string text)
    {
        _parts = parts;
        _combinators = combinators;
        Text = text;
        int ids = 0, classes = 0, types = 0;
        bool states = false;
        foreach (var p in parts)
        {
            if (p.Name is not null) ids++;
            // Each required or forbidden state bit weighs as much as a class. For
            // 'button.big:hover' that gives 0 * 10000 + 2 * 100 + 1 = 201.
            classes += p.Classes.Length + BitCount(p.Required) + BitCount(p.Forbidden);
            if (p.Type is not null) types++;
            states |= p.HasStates;
        }
        Specificity = ids * 10000 + classes * 100 + types;
        // One step with states puts the whole selector in tier 2, even when that step is not the
        // rightmost.
        Tier = states ? 2 : ids + classes > 0 ? 1 : 0;
    }

    public string Text { get; }

    /// <summary>0 = type rule, 1 = class or name rule, 2 = state rule.</summary>
    public int Tier { get; }

    public int Specificity { get; }

    public IReadOnlyList<CompoundSelector> Parts => _parts;

    public static bool TryParse(string text, out Selector? selector, out string? error)
    {
        selector = null;
        error = null;
        var parts = new List<CompoundSelector>();
        var combinators = new List<Combinator>();
        int i = 0;
        // White space leaves this at Descendant and '>' turns it into Child, so 'a > b' and 'a>b'
        // parse alike.
        var pending = Combinator.Descendant;
        text = text.Trim();
        if (text.Length == 0)
        {
            error = "empty selector";
            return false;
        }
        while (i < text.Length)
        {
            if (char.IsWhiteSpace(text[i]))
            {
                i++;
                continue;
            }
            if (text[i] == '>')
            {
                if (parts.Count == 0)
                {
                    error = $"'{text}': '>' without a left side";
                    return false;
                }
                pending = Combinator.Child;
                i++;
                continue;
            }
            var compound = ParseCompound(text, ref i, out error);
            if (compound is null)
                return false;
            // The first step has nothing to its left, so combinators are stored from the second
            // step on.
            if (parts.Count > 0)
                combinators.Add(pending);
            pending = Combinator.Descendant;
            parts.Add(compound);
        }
        // Reading a step resets pending, so Child at this point means the text ended in '>', as in
        // 'a >'.
        if (combinators.Count != parts.Count - 1 || pending == Combinator.Child)
        {
            error = $"'{text}': dangling combinator";
            return false;
        }
        selector = new Selector(parts.ToArray(), combinators.ToArray(), text);
        return true;
    }

    public bool Matches(Element element) => MatchFrom(element, _parts.Length - 1);

    /// <summary>
    /// Tests step index on e, then looks for the steps to its left among the ancestors. Reaching
    /// step 0 means the whole selector fits.
    /// </summary>
    private bool MatchFrom(Element e, int index)
    {
        if (!_parts[index].Matches(e))
            return false;
        if (index == 0)
            return true;
        var comb = _combinators[index - 1];
        var p = e.Parent;
        if (comb == Combinator.Child)
            return p is not null && MatchFrom(p, index - 1);
        // The nearest ancestor that fits may still fail further left, so the search goes on
        // upwards. With 'a > b c' and elements nested as a, b, b, c, the inner b fails because its
        // parent is b, and the outer b then matches.
        for (; p is not null; p = p.Parent)
            if (MatchFrom(p, index - 1))
                return true;
        return false;
    }

    /// <summary>
    /// Needs i inside s and on neither white space nor '&gt;', which TryParse ensures. On success i
    /// is left just after the step.
    /// </summary>
    private static CompoundSelector? ParseCompound(string s, ref int i, out string? error)
    {
        error = null;
        string? type = null, name = null;
        var classes = new List<string>();
        PseudoStates required = 0, forbidden = 0;
        bool any = false;
        if (s[i] == '*')
        {
            i++;
            any = true;
        }
        else if (IsIdentStart(s[i]))
        {
            type = ReadIdent(s, ref i);
            any = true;
        }
        while (i < s.Length && !char.IsWhiteSpace(s[i]) && s[i] != '>')
        {
            char c = s[i++];
            string ident = i < s.Length ? ReadIdent(s, ref i) : "";
            if (ident.Length == 0)
            {
                error = $"'{s}': expected a name after '{c}'";
                return null;
            }
            switch (c)
            {
                case '.': classes.Add(ident); break;
                case '#': name = ident; break;
                case ':':
                    switch (ident)
                    {
                        case "hover": required |= PseudoStates.Hover; break;
                        case "active": required |= PseudoStates.Active; break;
                        case "disabled": required |= PseudoStates.Disabled; break;
                        // There is no separate flag for enabled; it is stored as Disabled being
                        // forbidden.
                        case "enabled": forbidden |= PseudoStates.Disabled; break;
                        case "focus": required |= PseudoStates.Focus; break;
                        case "checked": required |= PseudoStates.Checked; break;
                        default:
                            error = $"'{s}': unsupported pseudo-class ':{ident}'";
                            return null;
                    }
                    break;
                default:
                    error = $"'{s}': unexpected '{c}'";
                    return null;
            }
            any = true;
        }
        if (!any)
        {
            error = $"'{s}': empty step";
            return null;
        }
        return new CompoundSelector(type, name, classes.ToArray(), required, forbidden);
    }

    private static bool IsIdentStart(char c) => char.IsLetter(c) || c == '_' || c == '-';

    /// <summary>
    /// Returns an empty string and leaves i in place when the current character cannot belong to a
    /// name; ParseCompound reports that as an error.
    /// </summary>
    private static string ReadIdent(string s, ref int i)
    {
        int start = i;
        while (i < s.Length && (char.IsLetterOrDigit(s[i]) || s[i] == '_' || s[i] == '-'))
            i++;
        return s[start..i];
    }

    private static int BitCount(PseudoStates s) => System.Numerics.BitOperations.PopCount((uint)s);

    public override string ToString() => Text;
}
