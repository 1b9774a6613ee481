/*
 * Feeds damaged copies of live-channel events to a running game rig and compares a text snapshot
 * of the game before and after each one. The sample table is the root of the derived payloads:
 * truncated and retyped copies are made from it, while the table of unread fields tells which
 * members the retyping skips. One test pushes the whole corpus, another pushes the intact samples
 * to show that they do have an effect, and a third puts arbitrary JSON into unread members and
 * compares parsed records instead of the game. The tests look events up by name, so a new sample
 * also needs an entry in the unread table.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

/// <summary>
/// Every handler of the live channel is fed malformed, truncated and wrong-typed payloads: nothing may
/// throw out of a handler and the game must look exactly as before.
/// </summary>
public sealed class PayloadFuzzTests
{
    // A well-formed payload per event; the corpus is derived from it.
    private static readonly Dictionary<string, string> _samples = new()
    {
        ["timerUpdate"] = """{"roundNumber":7,"phase":"bidding","timeLeft":20,"status":"running","winningNumber":"","isJoker":true}""",
        ["phaseChange"] = """{"roundNumber":7,"phase":"calculating","duration":6,"isJoker":true}""",
        ["playSpin"] = """{"roundNumber":7,"winningNumber":4,"phase":"playSpin","timeLeft":0,"timestamp":"t","spinTime":8.5}""",
        ["roundResult"] = """{"roundNumber":7,"winningNumber":"4","winningColor":"black","multiplier":9}""",
        ["newRound"] = """{"roundNumber":8,"phase":"bidding","duration":60,"lastTenWinners":[1,10,4],"isCheckLastBid":true}""",
        ["lastTenWinners"] = """{"success":true,"data":{"lastTenWinners":[9,8],"fetchedAt":"t","currentPhase":"hold","count":2},"timestamp":"t"}""",
        ["balanceUpdate"] = """{"success":true,"message":"won","data":{"coins":5,"pendingWinningCoins":90,"totalBalance":95,"rewardAmount":90,"roundWinningNumber":4,"isManualWinner":false,"type":"round_won","winningAmount":90,"winningEntries":1},"timestamp":"t"}""",
        ["userLastBidResponse"] = """{"success":true,"message":"m","bets":[{"betType":"NUMBER","betValue":"7","amount":100,"bidNumber":7}],"hasLastBid":true,"data":{"bets":[{"betValue":"2","amount":5}],"hasLastBid":true}}""",
        ["device-forceLogout"] = """{"success":true,"oldDeviceId":"a","newDeviceId":"b","message":"m","reason":"r","timestamp":"t","forceLogout":true}""",
    };

    // What the game does not read (per event); any value there must leave the event as it was.
    private static readonly Dictionary<string, HashSet<string>> _unused = new()
    {
        ["timerUpdate"] = ["phase", "status", "winningNumber"],
        ["phaseChange"] = ["roundNumber", "duration"],
        ["playSpin"] = ["roundNumber", "phase", "timeLeft", "timestamp"],
        ["roundResult"] = ["roundNumber", "winningNumber", "winningColor", "multiplier"],
        ["newRound"] = ["phase", "duration"],
        ["lastTenWinners"] = ["success", "timestamp", "fetchedAt", "count"],
        ["balanceUpdate"] = ["success", "message", "timestamp", "coins", "pendingWinningCoins", "totalBalance",
            "roundWinningNumber", "isManualWinner", "winningAmount", "winningEntries"],
        ["userLastBidResponse"] = [],
        ["device-forceLogout"] = ["success", "oldDeviceId", "newDeviceId", "message", "reason", "timestamp"],
    };

    /// <summary>
    /// One JSON text for each kind of value, plus a nested mix. The text null parses to a C# null,
    /// which the object then writes out as an explicit null member.
    /// </summary>
    private static readonly string[] _anyValue = ["\"x\"", "7", "4.5", "true", "null", "[]", "{}", "[1,{\"a\":[]}]"];

    // Field kinds that the sample value alone does not tell.
    private static readonly HashSet<string> _floats = ["spinTime", "amount"];
    /// <summary>
    /// 99999999999 is above the int limit of 2147483647 but fits a long, so for these names it is a
    /// usable value and must not be listed as a wrong one.
    /// </summary>
    private static readonly HashSet<string> _longs =
        ["coins", "pendingWinningCoins", "totalBalance", "rewardAmount", "winningAmount", "winningEntries"];

    /// <summary>
    /// Fixed texts tried against every event. Some are valid JSON with an unusable root, such as 42
    /// or [1,2]. The 200 nested arrays are well-formed but deeper than the default limit of 64 in
    /// System.Text.Json. The run of braces balances (1 + 100 opening, 101 closing) and is still
    /// invalid, because an object must go on with a member name.
    /// </summary>
    private static readonly string[] _malformed =
    [
        "", " ", "null", "{", "}", "[", "[]", "[1,2]", "\"text\"", "42", "true", "{\"a\":", "{'roundNumber':1}",
        "{\"roundNumber\":1,}", "{\"roundNumber\":1 /* c */}", "\u0000\u0001", "{\"phase\":\"\\uZZZZ\"}",
        new string('[', 200) + new string(']', 200), "{\"x\":" + new string('{', 100) + new string('}', 101),
        "{\"roundNumber\":1e999}", "{\"roundNumber\":NaN}", "<html>502 Bad Gateway</html>",
    ];

    public static TheoryData<string> Events => new(_samples.Keys);

    /// <summary>
    /// A single rig takes the whole corpus of one event, so the payloads also follow one another as
    /// they would on a live connection.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Damaged_payloads_change_nothing(string eventName)
    {
        using var rig = new OrvikRig(coins: 1000, pending: 0);
        Prepare(rig);
        // Taken once, ahead of the loop: each payload is held against the same baseline, so a
        // change that only builds up over many payloads is still found.
        string before = Snapshot(rig);
        // The forced logout is pushed under its bare name; the other events carry the session's
        // prefix. With the wrong name no handler would be reached and the test would pass without
        // testing anything.
        string name = eventName == "device-forceLogout" ? eventName : rig.Session.EventStartPoint + eventName;

        int count = 0;
        foreach (string payload in Corpus(_samples[eventName], _unused[eventName]))
        {
            rig.Socket.Push(name, payload); // throws here if a handler lets anything out
            // Gives actions queued by the handler frames to run in, so that their effect is part
            // of the next snapshot.
            rig.Host.Step(2);
            string after = Snapshot(rig);
            Assert.True(before == after, $"'{eventName}' changed the game with payload: {payload}\nbefore: {before}\nafter:  {after}");
            count++;
        }
        // The bar lies above the 22 fixed texts, so it is reached only if copies derived from the
        // sample were pushed as well.
        Assert.True(count > 50, "the corpus is too small to mean anything");
        Assert.False(rig.Logged("[MainThreadQueue]"), "a queued action failed");
    }

    [Fact]
    public void The_samples_themselves_are_accepted()
    {
        // Guards the corpus: were the samples refused, the damaged copies would prove nothing.
        using var rig = new OrvikRig(coins: 1000);
        // The samples share this one rig and run in table order, each starting from the state its
        // predecessor left.
        Prepare(rig);
        foreach (var (eventName, sample) in _samples)
        {
            // Taken anew for each event, because the samples before it were meant to change the
            // game.
            string before = Snapshot(rig);
            string name = eventName == "device-forceLogout" ? eventName : rig.Session.EventStartPoint + eventName;
            rig.Socket.Push(name, sample);
            rig.Host.Step(2);
            rig.Settle();
            // Keep device-forceLogout as the last sample: while ForceLogouts holds an entry this
            // is true for whatever is pushed next, whether or not it had an effect.
            bool changed = before != Snapshot(rig) || rig.Session.ForceLogouts.Count > 0;
            // roundResult is exempt because all four of its members are listed as unread, so an
            // accepted one need not show.
            Assert.True(changed || eventName == "roundResult", $"sample of '{eventName}' did nothing");
            Assert.False(rig.Logged(" Parse Error"), $"sample of '{eventName}' was refused");
        }
    }

    /// <summary>
    /// Parser for each event covered by the unread-field test. The method groups fit
    /// Func&lt;string, object&gt; through return type covariance, which works for reference types
    /// only, so a record turned into a struct would no longer compile here.
    /// </summary>
    private static readonly Dictionary<string, Func<string, object>> _readers = new()
    {
        ["timerUpdate"] = OrvikJson.Parse<TimerData>,
        ["phaseChange"] = OrvikJson.Parse<PhaseChangeData>,
        ["playSpin"] = OrvikJson.Parse<WinnerPreviewData>,
        ["roundResult"] = OrvikJson.Parse<RoundResultData>,
        ["newRound"] = OrvikJson.Parse<NewRoundData>,
        ["lastTenWinners"] = OrvikJson.Parse<LastTenWinnersResponse>,
        ["balanceUpdate"] = OrvikJson.Parse<BalanceUpdateData>,
    };

    public static TheoryData<string> GameEvents => new(_readers.Keys);

    /// <summary>
    /// Works on the parser alone, without a rig. Each unread member takes each arbitrary value in
    /// turn: timerUpdate has 3 such members and 8 values, which makes 24 payloads, and each must
    /// parse to the same used fields as the intact sample.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameEvents))]
    public void Fields_the_game_does_not_read_never_refuse_an_event(string eventName)
    {
        var root = JsonNode.Parse(_samples[eventName])!.AsObject();
        var read = _readers[eventName];
        string expected = UsedFields(read(root.ToJsonString()), eventName);
        // The list is completed before the loop starts writing to the objects it was read from.
        // Its references to nested objects stay valid as long as no unread member is itself an
        // object with unread members inside, since a restored member is a clone.
        foreach (var (obj, key) in Members(root).Where(m => _unused[eventName].Contains(m.Key)).ToList())
            foreach (string value in _anyValue)
            {
                var original = obj[key]?.DeepClone();
                obj[key] = JsonNode.Parse(value);
                string payload = root.ToJsonString();
                // Put back before the payload is read, so the next payload again differs from the
                // sample in a single member, even if this read throws.
                obj[key] = original;
                object record;
                try
                {
                    record = read(payload);
                }
                catch (Exception e)
                {
                    throw new Xunit.Sdk.XunitException($"'{eventName}' refused for {key} = {value}: {e.Message}");
                }
                Assert.Equal(expected, UsedFields(record, eventName));
            }
    }

    /// <summary>
    /// Walks depth first and yields a parent member before those inside it. Arrays are not entered,
    /// so members of array elements are not reported.
    /// </summary>
    private static IEnumerable<(JsonObject Obj, string Key)> Members(JsonObject obj)
    {
        foreach (var (key, value) in obj.ToList())
        {
            yield return (obj, key);
            if (value is JsonObject inner)
                foreach (var m in Members(inner)) yield return m;
        }
    }

    // The record as JSON with the unused fields left out: what the game would act on.
    private static string UsedFields(object record, string eventName)
    {
        var node = JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(record, record.GetType()))!.AsObject();
        Strip(node, _unused[eventName]);
        return node.ToJsonString();
    }

    /// <summary>
    /// Removes by name at each object level, so a name listed as unread is dropped both at the root
    /// and inside data. The copy made by ToList is needed because removing a member while
    /// enumerating the object would throw.
    /// </summary>
    private static void Strip(JsonObject obj, HashSet<string> unused)
    {
        foreach (var (key, value) in obj.ToList())
        {
            if (unused.Contains(key)) obj.Remove(key);
            else if (value is JsonObject inner) Strip(inner, unused);
        }
    }

    /// <summary>A round in betting with chips staged and the countdown frozen, so time alone changes nothing.</summary>
    internal static void Prepare(OrvikRig rig)
    {
        rig.AcceptBids();
        // These results differ from the lists in the samples ([1,10,4] and [9,8]), so a list that
        // is wrongly applied shows in the snapshot.
        rig.NewRound("[1,2,3]", checkLastBid: true);
        rig.Chip(10);
        // With an empty board an event that cleared the bets would look like no change; the staged
        // chips make it visible.
        rig.Tap(3, 5);
        rig.Timer(30);
        // Let the countdown freeze (no packets for 2.5 s) so time alone changes nothing.
        rig.Host.StepSeconds(3f);
        rig.Settle();
        // Drops errors logged during the set-up, which keeps them apart from what the payloads
        // cause later.
        rig.Logs.RemoveAll(l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Yields the fixed texts, then the truncated copies, then the retyped ones. For phaseChange
    /// that is 22 + 66 + 8 = 96 payloads: the sample has 67 characters, and its two read members,
    /// phase and isJoker, have four wrong values each.
    /// </summary>
    private static IEnumerable<string> Corpus(string sample, HashSet<string> unused)
    {
        foreach (string m in _malformed) yield return m;
        // Runs from one character to all but the last. The sample is an object, so each of these
        // prefixes lacks the closing brace and cannot be valid JSON.
        for (int cut = 1; cut < sample.Length; cut++) yield return sample[..cut];
        // The root goes in twice: once as the document to write out, once as the object whose
        // members are damaged first.
        var root = JsonNode.Parse(sample)!.AsObject();
        foreach (string damaged in WrongTyped(root, root, unused)) yield return damaged;
    }

    /// <summary>Copies of the sample with one member the game reads replaced by a value it cannot use.</summary>
    private static IEnumerable<string> WrongTyped(JsonObject root, JsonObject obj, HashSet<string> unused)
    {
        foreach (string key in obj.Select(p => p.Key).ToList())
        {
            if (unused.Contains(key)) continue;
            foreach (string replacement in WrongValuesFor(key, obj[key]))
            {
                var original = obj[key]?.DeepClone();
                obj[key] = JsonNode.Parse(replacement);
                // Writes the whole document even when the damaged member lies deep inside it, so
                // everything around that member stays valid.
                yield return root.ToJsonString();
                // Runs when the caller asks for the next item. Until then the tree still holds the
                // wrong value, so it must not be shared with other code during the enumeration.
                obj[key] = original;
            }
            // Recurse into the node the root holds now (the restored copy).
            var value = obj[key];
            if (value is JsonObject inner)
                foreach (string s in WrongTyped(root, inner, unused)) yield return s;
            // Only the first element is damaged, which is enough for lists whose elements share
            // one shape, such as bets.
            if (value is JsonArray { Count: > 0 } array && array[0] is JsonObject element)
                foreach (string s in WrongTyped(root, element, unused)) yield return s;
        }
    }

    // Values a field the game reads cannot use. Numeric text, whole floats and nulls are readable
    // (a null counts as an absent key), so they are not among them.
    private static IEnumerable<string> WrongValuesFor(string key, JsonNode? value)
    {
        // Order matters: the array of objects must come before the general array case, which would
        // otherwise take it. Numbers match none of the typed cases and end in the default.
        switch (value)
        {
            case JsonObject:
                return ["\"x\"", "5", "true", "[]"];
            case JsonArray array when array.Count > 0 && array[0] is JsonObject:
                return ["\"x\"", "5", "{}", "[5]", "[\"x\"]"];
            case JsonArray:
                // A null inside the list is a wrong value, unlike a null member, and the last
                // entry is too large for an int.
                return ["\"x\"", "5", "{}", "[\"a\"]", "[1.5]", "[null]", "[99999999999]"];
            case JsonValue v when v.TryGetValue(out string? _):
                return ["7", "true", "[]", "{}"];
            case JsonValue v when v.TryGetValue(out bool _):
                return ["\"true\"", "1", "[]", "{}"];
            default:
                // winningNumber in playSpin gets all seven values, rewardAmount gets six because
                // the large number fits it, and spinTime gets just these five.
                var wrong = new List<string> { "\"x\"", "\"\"", "true", "[]", "{}" };
                if (!_floats.Contains(key)) wrong.Add("1.5");
                if (!_floats.Contains(key) && !_longs.Contains(key)) wrong.Add("99999999999");
                return wrong;
        }
    }

    /// <summary>Everything a player could see or the game would act on.</summary>
    private static string Snapshot(OrvikRig rig)
    {
        // Builds one line of text, so a failed comparison can print both states. State that is not
        // appended here can change without the tests noticing; add new state when the game gains
        // it.
        var b = rig.Board;
        var h = rig.Hud;
        var w = rig.Wheel;
        var v = rig.View;
        static string Bets(IEnumerable<OrvikApp.Orvik.BetData> bets) => string.Join(",", bets.Select(x => $"{x.bidNumber}:{x.amount}"));
        var s = new StringBuilder();
        s.Append($"board[open={b.IsCanBet} staged={Bets(b.BetData)} sent={Bets(b.SubmittedBetData)} last={Bets(b.LastRoundBets)} ");
        s.Append($"won={b.WonLastRound} carried={b.CarriedOverStaged} clicks={b.PreviousBetClickCount} prev={b.IsPreviousBetAvailable} ");
        s.Append($"armed={b.CancelSpecificArmed} blink={b.winningBlinkIndex} chip={b.CurrentBetAmount}] ");
        s.Append($"hud[server={h.ServerTotalCoins} shown={h.CurrentTotalCoins} pending={h.PendingWinningCoins} claim={h.IsClaimInProgress} ");
        s.Append($"take={h.TakeVisible}/{h.TakeInteractable} prevBtn={h.PreviousBetVisible}/{h.PreviousBetInteractable} ");
        s.Append($"betOk={h.BetOkVisible}/{h.BetOkInteractable} right={h.ShownRightButton} secs={h.ShownSeconds} loading={h.LoadingShown}] ");
        s.Append($"wheel[pending={w.WheelResultVal} spinning={w.isSpinning} joker={w.IsJokerRound} server={w.ServerSpinTime}] ");
        s.Append($"view[bets={string.Join(",", v.Bets)} results={string.Join(",", v.LastResults)} wheel={v.WheelNumber} timer={v.Timer} ");
        s.Append($"status={v.Status} score={v.Score} winner={v.Winner} total={v.TotalBet} numbers={v.NumbersEnabled} cancel={v.CancelEnabled} ");
        s.Append($"btn={v.BetButton}/{v.BetButtonEnabled} take={v.TakeEnabled} spins={v.Spins.Count} collects={v.Collects.Count} win={v.WinningNumber}] ");
        // Counts traffic too, so a payload that leaves the screen alone but triggers a request, an
        // emit or a logout still counts as a change.
        s.Append($"net[http={rig.Http.Requests.Count} emits={rig.Socket.Emitted.Count} logouts={rig.Session.ForceLogouts.Count}] ");
        s.Append($"prefs[{Prefs.GetString(rig.Hud.RememberedKey)}]");
        return s.ToString();
    }
}
