/*
 * Pushes damaged messages through the fake socket into a running game and checks what the screen
 * shows afterwards. Each event runs as its own theory case in two passes. The first sends text
 * that is not a JSON object and compares a snapshot of the game after each push, as nothing may
 * change. The second takes a well-formed sample and replaces one field at a time with odd values;
 * here the state may change, so only the limits on what is shown are checked at the end.
 */
using System.Text.Json.Nodes;
using Tamsel;

namespace OrvikApp.Tests.Tamsel;

/// <summary>
/// Every handler of the live channel is fed malformed and wrong-typed payloads: nothing may escape a
/// handler, a payload that is no JSON object changes nothing, and no damaged field shows an invalid
/// symbol, a negative balance or a win.
/// </summary>
public sealed class PayloadFuzzTests
{
    /// <summary>
    /// The key names the theory case. Prefixed tells whether the rig's channel prefix goes in front
    /// of the name or the name is already complete.
    /// </summary>
    private static readonly Dictionary<string, (string Name, bool Prefixed, string Sample)> _events = new()
    {
        ["timer"] = ("timerUpdate", true, """{"roundNumber":7,"phase":"autosubmit","timeLeft":10,"status":"running","resultSource":"","platform":"app","gameType":"QZ_APP"}"""),
        ["newRound"] = ("newRound", true, """{"roundNumber":8,"phase":"bidding","timeLeft":60,"resultSource":"","lastTenWinners":[1,12,4],"platform":"app"}"""),
        ["phase"] = ("phaseChange", true, """{"roundNumber":7,"phase":"playSpin","previousPhase":"autosubmit","timeLeft":9}"""),
        ["spin"] = ("playSpin", true, """{"roundNumber":7,"winningSymbol":4,"timeLeft":9,"resultSource":"random","phase":"playSpin"}"""),
        ["completed"] = ("roundCompleted", true, """{"roundNumber":7,"winningSymbol":4,"timeLeft":3,"resultSource":"random","phase":"hold"}"""),
        ["lastTen"] = ("lastTenWinners", true, """{"success":true,"data":{"lastTenWinners":[3,4,5]}}"""),
        ["bid"] = ("placeBid", true, """{"success":true,"ticketId":"1","totalAmount":10,"roundNumber":7}"""),
        ["gameJoined"] = ("gameJoined", true, """{"platform":"app","gameType":"QZ_APP"}"""),
        ["welcome"] = ("qz-welcome", false, """{"socketId":"s","authenticated":true,"balance":900}"""),
        ["balance"] = ("qz-balanceUpdate", false, """{"type":"add","amount":100,"balance":950,"pendingWinningCoins":100,"platform":"app","roundNumber":7,"timestamp":"t","data":{"coins":950}}"""),
        ["forceLogout"] = ("device-forceLogout", false, """{"forceLogout":true,"message":"m"}"""),
    };

    /// <summary>
    /// Besides broken text, this holds valid JSON that is not an object, such as 42, null and [].
    /// </summary>
    private static readonly string[] _malformed =
    [
        "", " ", "null", "{", "[", "[]", "[1,2]", "\"text\"", "42", "true", "{\"a\":", "{'roundNumber':1}",
        "{\"roundNumber\":1,}", "\u0000\u0001", new string('[', 200) + new string(']', 200), "<html>502 Bad Gateway</html>",
    ];

    private static readonly JsonNode?[] _values =
        [null, "", "x", "-1", true, 0, -5, 13, 99999999999999, 1e300, 2.5, new JsonArray(1, "a"), new JsonObject { ["a"] = 1 }];

    public static TheoryData<string> Events => new(_events.Keys);

    /// <summary>
    /// Joins the state into one string so that a single comparison covers it. The last part is
    /// empty while no spin has been started.
    /// </summary>
    private static string Snapshot(TamselRig rig) =>
        string.Join('|', rig.View.Balance, rig.View.Win, rig.View.GameId, rig.View.SecondsLeft, rig.View.BettingOpen,
            rig.View.Board.BoardTotal, rig.View.Results.Count, rig.View.Wins.Count, rig.View.History.Count,
            rig.Controller.Round, rig.Controller.RoundStakeTotal, rig.Session.ForceLogouts.Count, rig.View.Spin?.Symbol);

    [Theory]
    [MemberData(nameof(Events))]
    public void Damaged_payloads_never_escape_a_handler_nor_show_what_the_server_did_not_say(string key)
    {
        var (name, prefixed, sample) = _events[key];
        using var rig = new TamselRig();
        // Opens round 7 with 10 pending on symbol 4, so the payloads meet a live round and the
        // samples' round number matches it.
        rig.Timer(7, "bidding", 40);
        rig.Stake((4, 10));
        rig.Settle();
        var before = Snapshot(rig);
        var eventName = prefixed ? rig.Prefix + name : name;

        foreach (var payload in _malformed)
        {
            rig.Socket.Push(eventName, payload);
            rig.Host.Step();
            Assert.True(before == Snapshot(rig), $"'{name}' changed the game with: {payload}");
        }

        var fields = JsonNode.Parse(sample)!.AsObject().Select(f => f.Key).ToList();
        foreach (var field in fields)
        {
            foreach (var value in _values)
            {
                // The sample is parsed anew for each value, so only one field is damaged at a
                // time. The game itself is not reset, and effects of earlier payloads carry over.
                var damaged = JsonNode.Parse(sample)!.AsObject();
                // A JsonNode can have only one parent, so the shared value is cloned before it is
                // attached.
                damaged[field] = value?.DeepClone();
                rig.Socket.Push(eventName, damaged.ToJsonString());
                rig.Host.Step();
            }
        }
        rig.Settle();
        // Escaped exceptions are looked for in the captured log, by the queue's tag, and not as a
        // throw out of Step.
        Assert.DoesNotContain(rig.Logs, l => l.Contains("[MainThreadQueue]", StringComparison.Ordinal));
        Assert.All(rig.View.Results, r => Assert.True(TamselSymbols.IsValid(r.Symbol), $"result {r.Symbol}"));
        Assert.All(rig.View.History, h => Assert.True(TamselSymbols.IsValid(h.symbol), $"history {h.symbol}"));
        Assert.True(rig.View.Balance >= 0);
        // The test never calls Bet, so even a spin on symbol 4 must not show a win.
        Assert.Empty(rig.View.Wins);
        Assert.True(rig.View.SecondsLeft >= 0);
    }
}
