/*
 * Takes a terminal through a whole session, then searches what it logged and stored, and the
 * house's output, for the token and the password. The login and registration flows differ only in
 * how they reach the lobby. The global connection and one extra session check are awaited before
 * the search, so that whatever they log is included. The login file is checked for the token and
 * then left out of the search.
 */
using OrvikApp.Core;

namespace Integration.Tests.Lobby;

/// <summary>After whole sessions, the token and the password are found in "login.json" and nowhere else.</summary>
[Collection("Lobby house")]
public sealed class SecretsTests(PersistentHouseServer house)
{
    /// <summary>
    /// The quote makes the raw and the JSON-escaped spelling differ, so the search below has to
    /// look for both.
    /// </summary>
    private const string Password = "Zq7!secret\"pass";

    public enum Flow
    {
        Login,
        Registration,
    }

    [Theory]
    [InlineData(Flow.Login)]
    [InlineData(Flow.Registration)]
    public void Token_and_password_stay_out_of_every_log_and_file_but_login_json(Flow flow)
    {
        using var rig = new TerminalRig(house.Url) { Diagnostics = () => "house output:\n" + house.RecentOutput };
        rig.Start();
        string account;
        if (flow == Flow.Login)
        {
            // Registered directly at the house, so the terminal first meets this account and
            // password at its own login.
            account = house.RegisterAccount("registering-phone", Password).AccountNumber;
            rig.LogIn(account, Password);
        }
        else
        {
            var (mobile, email) = house.NewContact();
            rig.WaitFor(() => rig.LoginPageShown, "the login page");
            rig.Click("RegisterButton");
            rig.Fill("MobileInput", mobile);
            rig.Fill("EmailInput", email);
            rig.Fill("RegPasswordInput", Password);
            rig.Fill("ConfirmPasswordInput", Password);
            rig.Click("RegisterSubmitButton");
            // The account number is not known beforehand; it is read from the lobby once the text
            // is filled.
            rig.WaitFor(() => rig.LobbyShown && rig.Text("LoggedIDText").Length > 0, "the new account's lobby");
            account = rig.Text("LoggedIDText");
        }
        rig.WaitForLobby(account, "10000");
        rig.WaitFor(() => rig.Gs.IsGlobalSocketConnected, "the global connection");
        // Earlier checks may have logged the same line, so the wait is for the count to grow, not
        // for the line to exist.
        int validations = rig.SessionLogCount("Session validation OK.");
        rig.AdvanceClock(GS.SessionValidationCooldown + 1);
        rig.WaitFor(() => rig.SessionLogCount("Session validation OK.") > validations, "a session check");

        string token = rig.Gs.LoginData.token;
        // An empty token would be found in any text and a very short one could match by chance.
        Assert.True(token.Length >= 16, "a real token to look for");
        string login = File.ReadAllText(rig.LoginFile);
        Assert.Contains(token, login, StringComparison.Ordinal); // the search finds it where it belongs
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(rig.LoginFile));

        var places = new Dictionary<string, string>
        {
            ["developer log"] = string.Join("\n", rig.DevLog),
            ["house output"] = house.RecentOutput,
        };
        foreach (var file in Directory.EnumerateFiles(rig.DataDir, "*", SearchOption.AllDirectories))
            if (!string.Equals(Path.GetFileName(file), GS.LoginFileName, StringComparison.Ordinal))
                places[Path.GetRelativePath(rig.DataDir, file)] = File.ReadAllText(file);
        // Guards against an empty search: if these files were missing, the loop below would pass
        // without having looked at them.
        Assert.Contains("session_log.txt", places.Keys);
        Assert.Contains("prefs.json", places.Keys);
        foreach (var (place, text) in places)
        {
            Assert.False(text.Contains(token, StringComparison.Ordinal), $"the token is in the {place}");
            Assert.False(text.Contains(Password, StringComparison.Ordinal), $"the password is in the {place}");
            // A JSON writer would escape the quote in it.
            Assert.False(text.Contains(Password.Replace("\"", "\\\"", StringComparison.Ordinal), StringComparison.Ordinal), $"the password is in the {place}");
        }
    }
}
