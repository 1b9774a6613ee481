using System.Text.RegularExpressions;

namespace OrvikApp.Core;

/// <summary>
/// Masks secrets in log text. Log lines are built from request and reply texts all over the
/// terminal, so the log itself makes sure no bearer token or password lands in a file.
/// </summary>
public static partial class LogRedactor
{
    /// <summary>What a secret is replaced with.</summary>
    public const string Mask = "***";

    /// <summary>The text with bearer tokens, JWTs and password or token fields masked.</summary>
    public static string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? "";
        }

        string result = BearerPattern().Replace(text, "$1" + Mask);
        result = JwtPattern().Replace(result, Mask);
        result = JsonFieldPattern().Replace(result, "${head}\"" + Mask + "\"");
        result = PlainFieldPattern().Replace(result, "${head}" + Mask);
        return result;
    }

    [GeneratedRegex(@"(?i)\b(bearer\s+)[A-Za-z0-9\-._~+/]+=*")]
    private static partial Regex BearerPattern();

    [GeneratedRegex(@"\beyJ[A-Za-z0-9_\-]+\.[A-Za-z0-9_\-]+(?:\.[A-Za-z0-9_\-]*)?")]
    private static partial Regex JwtPattern();

    // "password": "...", "accessToken":"..." and the like; the key must end in the secret word.
    [GeneratedRegex(@"(?i)(?<head>""[A-Za-z0-9_\-]*(?:password|passwd|pwd|secret|token)""\s*:\s*)""(?:[^""\\]|\\.)*""")]
    private static partial Regex JsonFieldPattern();

    // password=..., token: ..., Authorization: ... in query strings, form bodies and free text.
    [GeneratedRegex(@"(?i)(?<head>(?<![A-Za-z0-9_\-])[A-Za-z0-9_\-]*(?:password|passwd|pwd|secret|token|authorization)\s*[=:]\s*)(?!\*\*\*)[^\s&,;""']+")]
    private static partial Regex PlainFieldPattern();
}
