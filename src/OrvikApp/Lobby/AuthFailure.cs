using Engine.Net;
using OrvikApp.Core;

namespace OrvikApp.Dash;

/// <summary>
/// What the login and registration pages tell the player when a request did not end in a session: every
/// way it can fail has its own words, so nobody is left looking at a form that silently did nothing.
/// </summary>
public static class AuthFailure
{
    // One line each: the login page shows them in the narrow label under the account field.
    public const string Unreachable = "Cannot reach the server: check the connection.";
    public const string Unreadable = "The server's reply was too large or damaged to read.";
    public const string Redirected = "The server redirected the request elsewhere: refused.";
    public const string NoSession = "The server accepted the login but sent no session.";
    public const string RegisteredNoSession = "Account created, but no session came back: please log in.";
    public const string MobileTakenText = "Mobile already exists";
    public const string MobileTakenMessage = "Mobile already exists!";

    /// <summary>Longest server message put on the form (one line of its label); a reply may carry kilobytes.</summary>
    public const int MaxMessageChars = 50;

    public static string HttpStatus(int code) =>
        "The server refused the request (HTTP " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ").";

    /// <summary>
    /// Nothing usable came back (time-out, size limit, refused redirect): the player gets the RETRY popup
    /// with <see cref="Describe"/>'s text rather than a line on the form.
    /// </summary>
    public static bool OffersRetry(BackendReply reply) => reply.HitLimit;

    /// <summary>The text for a call that did not succeed.</summary>
    public static string Describe(BackendReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        var response = reply.Response;
        if (response is null) return Unreachable;
        if (response.TimedOut) return DashManager.TimeoutMessage;
        if (response.StatusCode is >= 300 and < 400) return Redirected;
        if (response.Result == WebResult.DataProcessingError) return Unreadable;
        if (response.StatusCode == 0) return Unreachable;
        return ServerMessage(reply.Body) ?? HttpStatus(response.StatusCode);
    }

    /// <summary>The server's "message" text, cut to a label's length; null when the body has none.</summary>
    public static string? ServerMessage(string? body)
    {
        string message = BackendMessage.Extract(body).Trim();
        bool absent = message == BackendMessage.Fallback && !(body ?? "").Contains(BackendMessage.Fallback, StringComparison.Ordinal);
        if (message.Length == 0 || absent)
            return null;
        if (message.Length <= MaxMessageChars) return message;
        int cut = MaxMessageChars;
        if (char.IsHighSurrogate(message[cut - 1])) cut--;
        return string.Concat(message.AsSpan(0, cut), "...");
    }
}
