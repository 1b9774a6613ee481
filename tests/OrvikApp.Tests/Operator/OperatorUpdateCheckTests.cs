/*
 * Runs the operator screen's update check against a lobby with fake HTTP replies. The lobby first
 * starts on a normal answer, then the reply is swapped, and the button press must fetch the new
 * one.
 */
using Engine.Input;
using OrvikApp.Managers;
using OrvikApp.Operator;
using OrvikApp.Scenes;
using OrvikApp.Tests.Lobby;

namespace OrvikApp.Tests.Operator;

public sealed class OperatorUpdateCheckTests
{
    private const string SettingsUrl = LobbyHost.Url + "api/app-settings";

    private static string Settings(string version) =>
        "{\"data\":[{\"name\":\"app_update\",\"type\":\"linux\",\"value\":{\"version\":\"" + version
        + "\",\"url\":\"https://dl.nalbo.test/nalbo.tar.gz\",\"sha256\":\"\",\"args\":\"\"}}]}";

    [Theory]
    [InlineData(200, "1.0.0", "up to date (checked ")]
    [InlineData(200, "2.0.0", "an update is required")]
    [InlineData(503, "1.0.0", "no answer from the update server (")]
    public void Check_now_asks_the_update_server_and_says_what_it_answered(int status, string version, string state)
    {
        using var lobby = new LobbyHost(new TerminalSettings(LobbyHost.Url, Update: new UpdateSettings("nalbo.test")));
        // UpdateManager is read through static members, so state from an earlier test has to be
        // cleared first.
        UpdateManager.ResetRun();
        lobby.Http.Respond("GET", SettingsUrl, 200, Settings("1.0.0"));
        var screen = OperatorScreen.Create(new OperatorSettings(false), new NullOperatorDesk(), LobbyHost.Url, null);
        lobby.StartLobby();
        // The start-up replies must land before the swap below, or the start itself could receive
        // the new answer.
        Assert.True(lobby.Host.UntilRepliesLanded(TimeSpan.FromSeconds(5)));

        lobby.Http.Respond("GET", SettingsUrl, status, Settings(version));
        OperatorScreenTests.Press(lobby, Key.LeftControl, Key.LeftAlt, Key.O);
        lobby.Click("OperatorCheckNow");
        Assert.True(lobby.Pump(() => screen.ValueText("Update")!.StartsWith(state, StringComparison.Ordinal)), screen.ValueText("Update"));
        // Only version 2.0.0 blocks; the 503 case leaves the terminal usable.
        Assert.Equal(version == "2.0.0", UpdateManager.IsBlocking);
    }
}
