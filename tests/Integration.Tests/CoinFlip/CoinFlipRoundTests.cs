using System.Globalization;
using System.Text.Json.Nodes;

namespace Integration.Tests.CoinFlip;

/// <summary>
/// The coin flip, a game that exists only here (its catalog entry, its folder and its house module), played
/// by the whole terminal on the headless host against a house that serves it with --game: the tile, PLAY,
/// a call through the table's bid guard, the flip, TAKE.
/// </summary>
public sealed class CoinFlipRoundTests : IDisposable
{
    private const string DeviceId = "coin-flip-0001";
    private const string Password = "coin-flip-pass";

    private readonly HouseServer _house = HouseServer.LaunchWith(["--paused", "--game", HouseModule]);

    public static string HouseModule => Path.Combine(HouseServer.RepoRoot, "tests", "Integration.Tests", "CoinFlip", "house", "coinFlipGame.js");

    public void Dispose() => _house.Dispose();

    private long Coins(string acnumber) => (long)_house.Account(acnumber)["coins"]!;

    private long Pending(string acnumber) => (long?)_house.Account(acnumber)["pending"]?["coin/"] ?? 0;

    private void Flip(string side)
    {
        _house.Control("next-result", new JsonObject { ["mode"] = CoinFlipCatalog.Mode.Number, ["number"] = side });
        _house.Control("phase", new JsonObject { ["mode"] = CoinFlipCatalog.Mode.Number });
    }

    [Fact]
    public void A_right_call_wins_twice_the_stake_and_take_pays_what_the_house_confirms()
    {
        var account = _house.RegisterAccount(DeviceId, Password);
        long start = Coins(account.AccountNumber);
        using var rig = new TerminalRig(_house.Url, deviceId: DeviceId, games: CoinFlipCatalog.Games) { Diagnostics = () => _house.RecentOutput };
        rig.Start();
        rig.LogIn(account.AccountNumber, Password);
        rig.WaitForLobby(account.AccountNumber);
        Assert.True(rig.Shown("CoinFlipTile"));

        rig.Click("CoinFlipTile");
        rig.Click("PlayButton");
        rig.WaitFor(() => rig.Scene == CoinFlipCatalog.Scene && rig.SessionLogged("[CoinFlip] SOCKET connected")
            && rig.Text("cf-balance") == start.ToString(CultureInfo.InvariantCulture), "the coin flip's table with the balance");
        _house.Control("new-round", new JsonObject { ["mode"] = CoinFlipCatalog.Mode.Number });
        rig.WaitFor(() => rig.Text("cf-round") == CoinFlipController.OpenText, "the round open");

        rig.Click("cf-heads");
        Assert.Equal("HEADS", rig.Text("cf-call"));
        Assert.Equal((start - CoinFlipBoard.Stake).ToString(CultureInfo.InvariantCulture), rig.Text("cf-balance"));
        rig.Click("cf-betok");
        rig.WaitFor(() => rig.Text("cf-call") == "HEADS placed", "the call placed");
        Assert.Equal(start - CoinFlipBoard.Stake, Coins(account.AccountNumber));
        // Taken once: BET OK again sends nothing.
        rig.Click("cf-betok");
        rig.For(0.5);
        Assert.Equal(1, rig.SessionLogCount("BID sent"));

        Flip(CoinFlipBoard.Heads);
        rig.WaitFor(() => rig.Text("cf-round") == "HEADS: you won", "the flip");
        long won = 2 * CoinFlipBoard.Stake;
        rig.WaitFor(() => rig.Text("cf-winnings") == won.ToString(CultureInfo.InvariantCulture) && rig.Find<Engine.Ui.Button>("cf-take").Interactable, "the winnings and TAKE");
        Assert.Equal(won, Pending(account.AccountNumber));

        rig.Click("cf-take");
        string paid = (start - CoinFlipBoard.Stake + won).ToString(CultureInfo.InvariantCulture);
        rig.WaitFor(() => rig.SessionLogged("CLAIM accepted " + won.ToString(CultureInfo.InvariantCulture)), "the claim's answer");
        Assert.Equal(start + CoinFlipBoard.Stake, Coins(account.AccountNumber));
        Assert.Equal(0, Pending(account.AccountNumber));
        // The balance shown after TAKE is the one the profile read brought back.
        rig.WaitFor(() => rig.DevLogCount("PROFILE SUCCESS") >= 3 && rig.Text("cf-balance") == paid, "the balance the house confirmed");
        Assert.Equal("0", rig.Text("cf-winnings"));
    }
}
