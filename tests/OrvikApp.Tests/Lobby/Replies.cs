namespace OrvikApp.Tests.Lobby;

/// <summary>Backend reply bodies as the lobby's tests need them.</summary>
internal static class Replies
{
    public const string AllAccess = "{\"pv\":true,\"pv1\":true,\"ro\":true,\"tl\":true,\"qz\":true,\"pv3\":true}";
    public static string NoAccess => Access();

    /// <summary>
    /// Game access with only <paramref name="allowed"/> true: every built-in flag and every flag a listed game
    /// names is sent (a flag left out allows its game).
    /// </summary>
    public static string Access(params string[] allowed)
    {
        string[] builtIn = ["pv", "pv1", "ro", "tl", "qz", "pv3"];
        var all = builtIn.Concat(OrvikApp.Scenes.GameCatalog.Default.Modes.SelectMany(m => m.AccessFlags ?? [])).Distinct();
        return "{" + string.Join(",", all.Select(k => $"\"{k}\":{(allowed.Contains(k) ? "true" : "false")}")) + "}";
    }

    /// <summary>
    /// Null access leaves the gameAccess property out instead of writing a JSON null.
    /// </summary>
    public static string User(string acnumber = "NB10000001", long coins = 100000, string? access = AllAccess,
        string deviceId = LobbyHost.DeviceId) =>
        "{\"_id\":\"u1\",\"acnumber\":\"" + acnumber + "\",\"mobile\":\"9000000001\",\"coins\":" + coins +
        ",\"deviceId\":\"" + deviceId + "\"" + (access is null ? "" : ",\"gameAccess\":" + access) + "}";

    public static string Profile(string acnumber = "NB10000001", long coins = 100000, string? access = AllAccess,
        string deviceId = LobbyHost.DeviceId) =>
        "{\"statusCode\":200,\"status\":1,\"message\":\"Profile fetched\",\"data\":{\"user\":" + User(acnumber, coins, access, deviceId) + "}}";

    public static string Login(string token = LobbyHost.Token, string? user = null) =>
        "{\"statusCode\":200,\"status\":1,\"message\":\"Login successful\",\"data\":{\"accessToken\":\"" + token + "\"" +
        (user is null ? "" : ",\"user\":" + user) + "}}";

    /// <summary>
    /// The statusCode stays 200; only status 0 marks the refusal.
    /// </summary>
    public static string Refusal(string message) =>
        "{\"statusCode\":200,\"status\":0,\"message\":\"" + message + "\"}";
}
