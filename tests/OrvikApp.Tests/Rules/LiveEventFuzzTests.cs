/*
 * Pushes live events into a running table of each mode and compares the table before and after.
 * The rows come from _modes, which maps a mode name to its events, and LiveTable.Open builds the
 * rig for that name. Push delivers an event and lets its effects land, and Snapshot writes the
 * state into one string, so "nothing changed" is a plain string comparison. Payloads makes the
 * broken input: a shared list for each event, plus damage to each field the event names. A second
 * test pushes the undamaged samples and requires that they are read.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using OrvikApp.Tests.Brelko;
using OrvikApp.Tests.Orvik;
using OrvikApp.Tests.Tamsel;

namespace OrvikApp.Tests.Rules;

/// <summary>
/// One table over every live event of all five modes: with a round in betting, a chip on the board and a
/// balance shown, an event that cannot be read (garbage, an unrelated object, the round's fields missing
/// or out of range, a negative or unreadable balance) must leave betting, the countdown, the round, the
/// money and the results exactly as they were. Events that restate the table's state are pushed again
/// before each payload, so a countdown moving by itself is not taken for a change.
/// </summary>
public sealed class LiveEventFuzzTests
{
    // Payloads no event of any game can read.
    private static readonly string[] _unreadable =
    [
        "", " ", "null", "{", "[]", "[true,{}]", "[null]", "\"text\"", "42", "true", "<html>502 Bad Gateway</html>",
        "{}", "{\"foo\":\"bar\",\"n\":[1,{}]}", "{\"lastTenWinners\":null}", "{\"data\":null}", "{\"data\":{}}",
        "{\"timeLeft\":\"Infinity\"}", "{\"roundNumber\":-1,\"phase\":\"bidding\",\"timeLeft\":-100}",
        "{\"coins\":-500,\"balance\":-500}", "{\"data\":{\"coins\":-500,\"type\":\"round_lost\"}}",
    ];

    // What a field the event acts on may not hold.
    private static readonly string[] _badValues =
        ["null", "\"\"", "\"abc\"", "\"Infinity\"", "\"NaN\"", "-100", "1e300", "9223372036854775808", "-9223372036854775808", "[]", "{}", "true"];

    /// <summary>
    /// One event of one mode: its sample (a payload it reads), whether the sample restates the prepared
    /// table, and the fields whose damage must make it unreadable ("?" at the end: may be left out).
    /// </summary>
    private sealed record LiveEvent(string Name, string Sample, bool Restates, params string[] Fields);

    /// <summary>
    /// These events name no fields, so they get the shared unreadable payloads only and do not
    /// appear in EventsWithFields. The empty object is a placeholder sample that is not pushed as
    /// one.
    /// </summary>
    private static readonly LiveEvent[] _wheel =
    [
        new("timerUpdate", "{}", false), new("phaseChange", "{}", false), new("playSpin", "{}", false),
        new("roundResult", "{}", false), new("newRound", "{}", false), new("lastTenWinners", "{}", false),
        new("balanceUpdate", "{}", false), new("userLastBidResponse", "{}", false), new("device-forceLogout", "{}", false),
    ];

    /// <summary>
    /// The restating samples repeat what the Roulette constructor sets up: bidding, 40 seconds left
    /// and 100000 coins. Change one and the other must follow, or the sample itself would alter the
    /// table. A dotted field such as data.timeLeft is a path into nested objects.
    /// </summary>
    private static readonly LiveEvent[] _roulette =
    [
        new("timerUpdate", """{"roundNumber":1,"phase":"bidding","timeLeft":40,"status":"running","winningNumber":""}""", true, "timeLeft", "phase?"),
        new("phaseChange", """{"roundNumber":1,"phase":"bidding","duration":40,"isJoker":false}""", true, "phase", "duration"),
        new("playSpin", """{"roundNumber":1,"winningNumber":"17","phase":"playSpin","spinTime":2,"duration":3,"timeLeft":0}""", false, "winningNumber"),
        new("newRound", """{"roundNumber":2,"phase":"bidding","duration":45,"lastTenWinners":["1","00"],"isCheckLastBid":false}""", false, "roundNumber", "duration"),
        new("lastTenWinners", """{"success":true,"data":{"lastTenWinners":["1","00"],"currentPhase":"bidding","timeLeft":40,"duration":40,"roundNumber":1,"winningNumber":""}}""", true, "data.currentPhase", "data.timeLeft"),
        new("balanceUpdate", """{"success":true,"message":"m","data":{"coins":100000,"pendingWinningCoins":0,"type":"round_won"}}""", true, "data.coins", "data.pendingWinningCoins?"),
        new("placeBid", "{}", false), new("userLastBidResponse", "{}", false), new("welcome", "{}", false), new("device-forceLogout", "{}", false),
    ];

    /// <summary>
    /// The restating samples repeat round 7, bidding, 40 seconds and a balance of 1000 from the
    /// Symbols constructor, and must change together with it. The names starting with qz- are
    /// complete as they stand, which Push relies on.
    /// </summary>
    private static readonly LiveEvent[] _symbols =
    [
        new("timerUpdate", """{"roundNumber":7,"phase":"bidding","timeLeft":40,"platform":"app","gameType":"QZ_APP"}""", true, "roundNumber", "phase", "timeLeft"),
        new("newRound", """{"roundNumber":8,"phase":"bidding","timeLeft":60,"resultSource":"","lastTenWinners":[1,12,4],"platform":"app"}""", false, "roundNumber", "timeLeft", "phase?"),
        new("phaseChange", """{"roundNumber":7,"phase":"bidding","previousPhase":"bidding","timeLeft":40}""", true, "phase"),
        new("playSpin", """{"roundNumber":7,"winningSymbol":4,"timeLeft":9,"resultSource":"random","phase":"playSpin"}""", false, "roundNumber", "winningSymbol"),
        new("roundCompleted", """{"roundNumber":7,"winningSymbol":4,"timeLeft":3,"resultSource":"random","phase":"hold"}""", false, "roundNumber", "winningSymbol"),
        new("lastTenWinners", "{}", false), new("placeBid", "{}", false), new("gameJoined", "{}", false),
        new("qz-welcome", """{"socketId":"s","authenticated":true,"balance":1000}""", true, "balance"),
        new("qz-balanceUpdate", """{"type":"update","balance":1000,"pendingWinningCoins":0,"platform":"app"}""", true, "balance", "pendingWinningCoins?"),
        new("device-forceLogout", "{}", false),
    ];

    /// <summary>
    /// The keys are more than labels: Open selects the table by them and reads the number after
    /// "wheel " as the mode. The three wheel modes share one event list.
    /// </summary>
    private static readonly Dictionary<string, LiveEvent[]> _modes = new()
    {
        ["wheel 0"] = _wheel, ["wheel 1"] = _wheel, ["wheel 4"] = _wheel, ["roulette"] = _roulette, ["symbols"] = _symbols,
    };

    public static TheoryData<string, string> Events() => Rows(_ => true);

    /// <summary>The events with fields to damage: their samples must be read.</summary>
    public static TheoryData<string, string> EventsWithFields() => Rows(e => e.Fields.Length > 0);

    /// <summary>
    /// Rows carry names and not the records, because LiveEvent is private and cannot appear in the
    /// type of a public member. The tests look the event up again with Single, which also fails if
    /// a name occurs twice in a mode. Unfiltered, this gives 3 x 9 + 10 + 11 = 48 rows.
    /// </summary>
    private static TheoryData<string, string> Rows(Func<LiveEvent, bool> which)
    {
        var data = new TheoryData<string, string>();
        foreach (var (mode, events) in _modes)
            foreach (var e in events.Where(which)) data.Add(mode, e.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void An_event_that_cannot_be_read_changes_nothing(string mode, string eventName)
    {
        var e = _modes[mode].Single(x => x.Name == eventName);
        using var table = LiveTable.Open(mode);
        // Brings the table to the sample's state first, so that the first snapshot already
        // includes it.
        if (e.Restates) table.Push(e.Name, e.Sample);
        // For an event that does not restate the table, this one snapshot serves for all payloads,
        // so changes that build up over several of them are caught too.
        string before = table.Snapshot();
        foreach (string payload in Payloads(e))
        {
            if (e.Restates)
            {
                // The table is reused for all payloads and each push runs frames, so the baseline
                // is renewed here.
                table.Push(e.Name, e.Sample);
                before = table.Snapshot();
            }
            table.Push(e.Name, payload);
            string after = table.Snapshot();
            Assert.True(before == after, $"{mode} '{eventName}' changed the table with: {payload}\nbefore: {before}\nafter:  {after}");
        }
        // An action that throws in the queue may leave the snapshot as it was, so the log is
        // checked as well once all payloads are through.
        Assert.False(table.QueueFailed, "a queued action failed");
    }

    // Guards the table: were the samples refused, damaging them would prove nothing.
    [Theory]
    [MemberData(nameof(EventsWithFields))]
    public void The_samples_are_read(string mode, string eventName)
    {
        var e = _modes[mode].Single(x => x.Name == eventName);
        using var table = LiveTable.Open(mode);
        string before = table.Snapshot();
        table.Push(e.Name, e.Sample);
        // For a sample that restates the table the log is the only evidence, since a successful
        // read changes nothing that could be compared.
        Assert.False(table.Refused(e.Name), $"{mode} refused the sample of '{eventName}'");
        if (!e.Restates) Assert.NotEqual(before, table.Snapshot());
    }

    /// <summary>
    /// Yields the 20 shared payloads, then the damage to one field at a time. A required field adds
    /// 12 bad values and its removal, 13 in all; an optional one adds 11, because null and absence
    /// are allowed. The roulette timerUpdate, with one of each, gets 20 + 13 + 11 = 44.
    /// </summary>
    private static IEnumerable<string> Payloads(LiveEvent e)
    {
        foreach (string p in _unreadable) yield return p;
        foreach (string field in e.Fields)
        {
            bool optional = field.EndsWith('?');
            string[] path = field.TrimEnd('?').Split('.');
            // JsonNode.Parse returns a null reference for the text "null", so With cannot tell
            // that value from a missing one and takes the removal as a separate flag.
            foreach (string bad in optional ? _badValues.Where(v => v != "null") : _badValues)
                yield return With(e.Sample, path, JsonNode.Parse(bad), remove: false);
            if (!optional) yield return With(e.Sample, path, null, remove: true);
        }
    }

    /// <summary>
    /// Parses the sample anew on each call, so damage does not carry over from one payload to the
    /// next.
    /// </summary>
    private static string With(string sample, string[] path, JsonNode? value, bool remove)
    {
        var root = JsonNode.Parse(sample)!.AsObject();
        var o = root;
        // Walks to the object that holds the last step. For a plain field the range is empty and o
        // stays the root. Each step on the way must be an object in the sample, or the test itself
        // throws.
        foreach (string step in path[..^1]) o = o[step]!.AsObject();
        if (remove) o.Remove(path[^1]);
        else o[path[^1]] = value;
        return root.ToJsonString();
    }

    /// <summary>A game's table in betting with a chip staged, behind one face for the table above.</summary>
    private abstract class LiveTable : IDisposable
    {
        /// <summary>
        /// "wheel " is six characters long, so "wheel 4" gives 4. Any other unknown name also ends
        /// here and fails in the parse.
        /// </summary>
        public static LiveTable Open(string mode) => mode switch
        {
            "roulette" => new Roulette(),
            "symbols" => new Symbols(),
            _ => new Wheel(int.Parse(mode[6..], CultureInfo.InvariantCulture)),
        };

        /// <summary>
        /// Must not return before the event's effects can be seen by Snapshot; otherwise a late
        /// change would be blamed on the next payload or missed.
        /// </summary>
        public abstract void Push(string eventName, string payload);
        /// <summary>
        /// Only what is written here is compared, so state that an event could damage has to be
        /// part of the string. It must also read the same when nothing has changed.
        /// </summary>
        public abstract string Snapshot();
        public abstract bool QueueFailed { get; }
        public abstract bool Refused(string eventName);
        public abstract void Dispose();
    }

    private sealed class Wheel : LiveTable
    {
        private readonly OrvikRig _rig;

        public Wheel(int mode)
        {
            _rig = new OrvikRig(mode: mode, coins: 1000);
            // Brings the rig to its prepared state before the first snapshot is taken.
            Orvik.PayloadFuzzTests.Prepare(_rig);
        }

        public override void Push(string eventName, string payload)
        {
            // The forced logout is pushed under its bare name; the other events get the prefix of
            // the session.
            _rig.Socket.Push(eventName == "device-forceLogout" ? eventName : _rig.Session.EventStartPoint + eventName, payload);
            _rig.Host.Step(2);
            _rig.Settle();
        }

        public override string Snapshot()
        {
            // The string is also printed when a test fails, so each value carries a label.
            var (b, h, v) = (_rig.Board, _rig.Hud, _rig.View);
            return $"open={b.IsCanBet} staged={string.Join(",", b.BetData.Select(x => $"{x.bidNumber}:{x.amount}"))} " +
                $"coins={h.ServerTotalCoins}/{h.CurrentTotalCoins} pending={h.PendingWinningCoins} secs={h.ShownSeconds} " +
                $"timer={v.Timer} status={v.Status} score={v.Score} winner={v.Winner} results={string.Join(",", v.LastResults)} " +
                $"spinning={_rig.Wheel.isSpinning} spins={v.Spins.Count} loading={h.LoadingShown} logouts={_rig.Session.ForceLogouts.Count}";
        }

        /// <summary>
        /// Looks for the queue's tag in the log.
        /// </summary>
        public override bool QueueFailed => _rig.Logged("[MainThreadQueue]");
        public override bool Refused(string eventName) => _rig.Logged(" Parse Error");
        public override void Dispose() => _rig.Dispose();
    }

    private sealed class Roulette : LiveTable
    {
        private readonly BrelkoRig _rig;

        public Roulette()
        {
            // The order matters: the round opens with 45 seconds, the timer brings it to the 40
            // that the samples restate, and the chip is placed while betting is open.
            _rig = new BrelkoRig(coins: 100_000);
            _rig.NewRound(45);
            _rig.Timer(40);
            _rig.Stakes.PlaceBet("NUMBER|17");
        }

        public override void Push(string eventName, string payload)
        {
            _rig.Socket.Push(eventName == "device-forceLogout" ? eventName : "ro-" + eventName, payload);
            _rig.Host.Step(2);
            // An event may set off requests, so this waits up to five seconds for the open ones to
            // be answered. The step after it lets the table act on the replies.
            _rig.Host.UntilRepliesLanded(TimeSpan.FromSeconds(5), () => _rig.Http.Unanswered);
            _rig.Host.Step();
        }

        public override string Snapshot()
        {
            var (c, h, s) = (_rig.Controller, _rig.Game.Table.Hud, _rig.Stakes);
            return $"open={s.bettingInteractable} bets={s.ActiveBetCount}/{s.GetTotalBetAmount()} phase={c.CurrentPhase} secs={c.CurrentTime} " +
                $"coins={h.ServerTotalCoins}/{h.CurrentTotalCoins} pending={h.PendingWinningCoins} history={string.Join(",", c.History)} " +
                $"spinning={c.IsSpinSequenceRunning} result={s.highlightedWinningNumber} winner={_rig.Stage.WinnerText} " +
                $"loading={h.LoadingShown} logouts={_rig.Session.ForceLogouts.Count}";
        }

        public override bool QueueFailed => _rig.Logged("[MainThreadQueue]");
        /// <summary>
        /// The log message is written with either spelling. Both are tied to the event name, so a
        /// message about another event is not normally taken for this one.
        /// </summary>
        public override bool Refused(string eventName) => _rig.Logged(eventName + " Parse Error") || _rig.Logged(eventName + " parse error");
        public override void Dispose() => _rig.Dispose();
    }

    private sealed class Symbols : LiveTable
    {
        private readonly TamselRig _rig;

        public Symbols()
        {
            _rig = new TamselRig(coins: 1000);
            // Sets round 7 and 40 seconds as the samples state them, before 10 is staked on symbol
            // 4.
            _rig.Timer(7, "bidding", 40);
            _rig.Stake((4, 10));
            _rig.Settle();
        }

        public override void Push(string eventName, string payload)
        {
            // These three names are already complete; the others ask the rig to add its prefix.
            bool prefixed = eventName is not ("qz-welcome" or "qz-balanceUpdate" or "device-forceLogout");
            _rig.Push(eventName, payload, prefixed);
            _rig.Host.Step();
            _rig.Settle();
        }

        public override string Snapshot()
        {
            var v = _rig.View;
            // Results, wins and history go in as counts. Without a spin the null symbol is written
            // as nothing, so the start of a spin changes the string.
            return $"open={v.BettingOpen} staged={v.Board.BoardTotal} round={_rig.Controller.Round} id={v.GameId} secs={v.SecondsLeft} " +
                $"balance={v.Balance} win={v.Win} results={v.Results.Count} wins={v.Wins.Count} history={v.History.Count} " +
                $"spin={v.Spin?.Symbol} logouts={_rig.Session.ForceLogouts.Count}";
        }

        public override bool QueueFailed => _rig.Logs.Any(l => l.Contains("[MainThreadQueue]", StringComparison.Ordinal));

        /// <summary>
        /// The message is matched without the event name. The samples test opens a new table for
        /// each event and pushes just that one, so a match is put down to it.
        /// </summary>
        public override bool Refused(string eventName) =>
            _rig.Logs.Any(l => l.Contains("could not parse", StringComparison.Ordinal));

        public override void Dispose() => _rig.Dispose();
    }
}
