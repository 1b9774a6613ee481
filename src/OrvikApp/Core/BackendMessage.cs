namespace OrvikApp.Core;

/// <summary>Pulls the server's "message" text out of a reply without parsing it as a record.</summary>
public static class BackendMessage
{
    public const string Fallback = "Something went wrong!";

    private const string Key = "\"message\":";

    /// <summary>
    /// The string after the first "message" key, or <see cref="Fallback"/> when there is none. Escaped
    /// quotes inside the text are not unescaped.
    /// </summary>
    public static string Extract(string? body)
    {
        if (string.IsNullOrEmpty(body)) return Fallback;
        int key = body.IndexOf(Key, StringComparison.Ordinal);
        if (key < 0) return Fallback;
        int i = key + Key.Length;
        while (i < body.Length && char.IsWhiteSpace(body[i])) i++;
        // A null or a number is not a message; searching on would return some other key's name.
        if (i >= body.Length || body[i] != '"') return Fallback;
        int end = body.IndexOf('"', i + 1);
        return end < 0 ? Fallback : body.Substring(i + 1, end - i - 1);
    }
}
