using System.Globalization;
using Brelko.UI;
using Engine.Net;
using Engine.Scenes;
using OrvikApp.Brelko;
using OrvikApp.Core;
using OrvikApp.Scenes;
using OrvikApp.Tamsel;
using Raylib_cs;
using Tamsel.UI;

namespace Nalbo.Bench;

/// <summary>
/// Draw calls per frame of the roulette and the symbol game in the real window, staked and mid-spin,
/// set up as their headless benches do: a frame is recorded as raylib calls and replayed once with a
/// counted batch.
/// </summary>
internal static unsafe class StageDrawCalls
{
    private static readonly TimeSpan s_Patience = TimeSpan.FromSeconds(30);

    public static int Brelko(RaylibHostWindow window)
    {
        using var terminal = new BenchTerminal(100000, window.Host);
        terminal.Http.Respond("GET", BenchTerminal.Url + "api/ro/users/winning-balance", 200,
            "{\"success\":true,\"message\":\"Winning balance\",\"data\":{\"coins\":0,\"pendingWinningCoins\":0,\"totalBalance\":0}}");
        terminal.Http.Respond("POST", BenchTerminal.Url + "api/ro/bets", 200, "{\"success\":true,\"message\":\"Bets placed successfully\"}");
        if (!terminal.StartLobby("100000")) return Fail("the lobby did not come up");
        terminal.Sockets.Last?.SimulateConnect();
        terminal.Frames(60);
        int socketsBefore = terminal.Sockets.Created.Count;
        if (!terminal.Click("BrelkoTile") || !terminal.Click("PlayButton")) return Fail("the Brelko tile or PLAY could not be pressed");
        if (!terminal.WaitReal(() => SceneManager.ActiveSceneName == SceneNames.Brelko && terminal.Sockets.Created.Count > socketsBefore, s_Patience))
            return Fail("the roulette did not open its channel");
        var socket = terminal.Sockets.Last!;
        socket.SimulateConnect();
        var stage = Objects.FindFirstObjectByType<BrelkoStage>() ?? throw new InvalidOperationException("no roulette screen");
        var hud = Objects.FindFirstObjectByType<TableHud>() ?? throw new InvalidOperationException("no table HUD");
        if (!terminal.WaitReal(() => hud.HasBalance && !hud.LoadingShown, s_Patience)) return Fail("the roulette did not show its balance");
        void Push(string name, string json) => socket.Push("ro-" + name, json);
        Push("newRound", "{\"roundNumber\":2,\"phase\":\"bidding\",\"duration\":50,\"lastTenWinners\":[\"1\",\"00\",\"17\",\"36\",\"0\",\"5\",\"22\",\"9\",\"14\",\"31\"],\"isCheckLastBid\":false}");
        Push("timerUpdate", "{\"roundNumber\":2,\"phase\":\"bidding\",\"timeLeft\":50,\"status\":\"running\",\"winningNumber\":\"\"}");
        terminal.Frames(120);
        foreach (string name in new[] { "brelko-chip-10", "brelko-cell-17", "brelko-zone-SPLIT_20_23", "brelko-zone-CORNER_13_14_16_17", "brelko-cell-DOZEN-2", "brelko-cell-COLOR-RED" })
            if (!terminal.Click(name)) return Fail("could not press " + name);
        terminal.Frames(240);
        WindowRun.Print("brelko.staking.drawcalls", Count(terminal, window.Batch, "brelko staking"));

        if (!terminal.Click("brelko-betok")) return Fail("BET OK could not be pressed");
        var stakes = stage._table!;
        if (!terminal.WaitReal(() => !stakes.HasBets, s_Patience)) return Fail("the bet was not accepted");
        Push("phaseChange", "{\"roundNumber\":2,\"phase\":\"playSpin\",\"duration\":600,\"isJoker\":false}");
        Push("playSpin", "{\"roundNumber\":2,\"winningNumber\":\"17\",\"phase\":\"playSpin\",\"spinTime\":600,\"duration\":600,\"timeLeft\":0}");
        Push("timerUpdate", "{\"roundNumber\":2,\"phase\":\"playSpin\",\"timeLeft\":0,\"status\":\"running\",\"winningNumber\":\"17\"}");
        terminal.Frames(240);
        if (!stage.Wheel!.IsSpinning) return Fail("the wheel did not start spinning");
        WindowRun.Print("brelko.spin.drawcalls", Count(terminal, window.Batch, "brelko spin"));
        return 0;
    }

    private sealed class TamselSession : ITamselSession
    {
        public string Url => BenchTerminal.Url;
        public string Token => "bench-token-0123456789";
        public bool CheckSessionExpired(WebRequest request) => false;
        public void ValidateSession() { }
        public void HandleForceLogout(ForceLogoutData data) { }
        public void Exit() { }
    }

    public static int Tamsel(RaylibHostWindow window)
    {
        using var terminal = new BenchTerminal(100000, window.Host);
        TamselPlatform.SetOverride(TamselPlatform.App);
        var url = BenchTerminal.Url + "api/tamsel/";
        terminal.Http.Respond("GET", url + "round-status?platform=app", 200, "{\"success\":false}");
        terminal.Http.Respond("GET", url + "users/winning-balance", 200, "{\"success\":true,\"data\":{\"coins\":100000,\"pendingWinningCoins\":0}}");
        var (_, view) = TamselScene.CreateScreen(terminal.Ui);
        var game = TamselGame.Create(view, new TamselSession());
        terminal.Frames(3);
        var socket = terminal.Sockets.Last!;
        socket.SimulateConnect();
        string Timer(string phase, int left) => "{\"roundNumber\":7,\"phase\":\"" + phase + "\",\"timeLeft\":" +
            left.ToString(CultureInfo.InvariantCulture) + ",\"platform\":\"app\",\"gameType\":\"QZ_APP\"}";
        socket.Push("qz-app-timerUpdate", Timer("bidding", 50));
        if (!terminal.WaitReal(() => view.BettingOpen, s_Patience)) return Fail("the round did not open");
        view.SelectChip(100);
        for (int s = 1; s <= 12; s++)
            view.TapSymbol(s);
        terminal.Frames(240);
        WindowRun.Print("tamsel.staking.drawcalls", Count(terminal, window.Batch, "tamsel staking"));
        socket.Push("qz-app-playSpin", "{\"roundNumber\":7,\"winningSymbol\":9,\"timeLeft\":9,\"phase\":\"playSpin\"}");
        terminal.Frames(60);
        if (!view.IsSpinning) return Fail("the spin did not start");
        WindowRun.Print("tamsel.spin.drawcalls", Count(terminal, window.Batch, "tamsel spin"));
        GC.KeepAlive(game);
        return 0;
    }

    /// <summary>Records the next frame and replays it once in the window, counting rlgl's draws.</summary>
    private static int Count(BenchTerminal terminal, RenderBatch* batch, string what)
    {
        var capture = new FrameCapture(terminal.Window!.Renderer);
        terminal.Frame(r =>
        {
            terminal.Ui.Render(capture);
            capture.CollectTextures(t => terminal.Window!.Renderer.ReadBack(t));
        });
        var frame = capture.Frame;
        var gpu = WindowRun.Upload(frame);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        frame.Draw(gpu, batch);
        Raylib.EndDrawing();
        foreach (var t in gpu) Raylib.UnloadTexture(t);
        if (Environment.GetEnvironmentVariable("NALBO_BENCH_EXPLAIN") == "1")
            Console.Error.WriteLine(what + "\n" + BatchBreaks.Explain(frame));
        return frame.DrawCalls;
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("window: " + why);
        return 1;
    }
}
