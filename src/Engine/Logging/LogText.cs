namespace Engine.Logging;

/// <summary>Keeps log lines to a readable size: a reply body of megabytes must not become a log of megabytes.</summary>
public static class LogText
{
    /// <summary>Longest message written to a log, in characters.</summary>
    public const int MaxChars = 4096;

    public static string Cap(string? message, int max = MaxChars)
    {
        if (message is null) return string.Empty;
        if (message.Length <= max) return message;
        int cut = max;
        // Never split a surrogate pair.
        if (char.IsHighSurrogate(message[cut - 1])) cut--;
        return string.Concat(message.AsSpan(0, cut), " ... (", (message.Length - cut).ToString(System.Globalization.CultureInfo.InvariantCulture), " more characters)");
    }
}
