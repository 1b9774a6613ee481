using System.Text;

namespace OrvikApp.Managers;

/// <summary>
/// Splits a setup program's argument text into separate arguments, so they are handed to the program
/// one by one and never read by a shell: spaces separate, double quotes group, nothing else is special.
/// </summary>
public static class SetupArguments
{
    public static IReadOnlyList<string> Split(string? text)
    {
        var list = new List<string>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        var current = new StringBuilder();
        bool quoted = false;
        bool any = false;
        foreach (char c in text)
        {
            if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any) list.Add(current.ToString());
                current.Clear();
                any = false;
            }
            else
            {
                current.Append(c);
                any = true;
            }
        }
        if (any) list.Add(current.ToString());
        return list;
    }
}
