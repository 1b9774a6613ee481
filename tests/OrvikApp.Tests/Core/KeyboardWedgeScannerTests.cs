/*
 * Drives two sources of ticket codes through a headless host. One is typed key input grouped into
 * scans by frame timing, and the other is a fake scanner device passed to the lobby, whose code
 * has to reach the symbol game's session log.
 */
using Engine.Hosting;
using OrvikApp.Core;
using OrvikApp.Tests.Lobby;
using OrvikApp.Tests.Tamsel;

using OrvikApp.Printing;
namespace OrvikApp.Tests.Core;

public sealed class KeyboardWedgeScannerTests
{
    [Fact]
    public void A_burst_typed_within_a_frame_is_one_scan_and_slow_typing_is_none()
    {
        using var host = new HeadlessHost();
        var scanner = KeyboardWedgeScanner.Create();
        var codes = new List<string>();
        scanner.Scanned += codes.Add;
        host.Type("609956450179\n");
        host.Step();
        // Each character gets 0.3 seconds of frame time after it, so the closing newline finds no
        // burst to end and 1234 never joins the list.
        foreach (var c in "1234\n")
        {
            host.Type(c.ToString());
            host.StepSeconds(0.3f);
        }
        Assert.Equal(["609956450179"], codes);
    }

    [Fact]
    public void The_symbol_game_reads_the_scanner_device_the_program_registered()
    {
        var scanner = new FakeScanner();
        using var lobby = new LobbyHost(devices: new DeviceServices { Scanner = scanner });
        lobby.ProfileReply(200, Replies.Profile());
        lobby.StartLobby("NB10000001");
        Assert.True(lobby.Pump(() => !lobby.Shown("LoadingOverlay") && lobby.Text("CoinsText") == "100000"));
        lobby.Click("TamselTile");
        lobby.Click("PlayButton");
        Assert.True(lobby.Host.Until(() => lobby.Scene == SceneNames.Tamsel, maxFrames: 5));
        lobby.Frames(2);

        // The scan comes only after the Tamsel scene is open and has run two frames, so the game
        // is there to hear it.
        scanner.Scan("609956450179");
        lobby.Frames(2);
        Assert.Contains(lobby.SessionLog, l => l.Contains("Tamsel ticket 609956450179 redeem requested", StringComparison.Ordinal));
    }
}
