/*
 * Derives damaged variants from one valid sample per event and plays them through a single rig, so
 * whatever one payload leaves behind carries over to the next. Corpus yields fixed malformed
 * texts, then cut-off samples, then copies with one field replaced, using Fields to find the paths
 * and Set to write the value. The shown number, history, balance and spin are checked after each
 * payload. A new event is covered by adding its sample, because the theory takes its cases from
 * the dictionary's keys.
 */
using System.Text.Json.Nodes;
using OrvikApp.Brelko;

namespace OrvikApp.Tests.Brelko;

/// <summary>
/// Every roulette handler is fed malformed, truncated and wrong-typed payloads: nothing may throw out
/// of a handler or fail on the main loop, no result is made up, money is never set to a figure the
/// payload did not carry, and a clean round still plays afterwards.
/// </summary>
public sealed class BrelkoPayloadFuzzTests
{
    /// <summary>
    /// Keys lack the "ro-" prefix, which is added when pushing. Each value must be valid JSON,
    /// since Corpus parses it to find the fields to damage.
    /// </summary>
    private static readonly Dictionary<string, string> _samples = new()
    {
        ["timerUpdate"] = """{"roundNumber":7,"phase":"bidding","timeLeft":30,"status":"running","winningNumber":""}""",
        ["phaseChange"] = """{"roundNumber":7,"phase":"bidding","duration":30,"isJoker":false}""",
        ["playSpin"] = """[{"data":{"roundNumber":7,"winningNumber":"00","spinTime":2,"duration":3,"timeLeft":0}}]""",
        ["roundResult"] = """{"roundNumber":7,"winningNumber":"17","winningColor":"black"}""",
        ["roundCompleted"] = """{"number":"17","color":"black"}""",
        ["newRound"] = """{"roundNumber":8,"phase":"bidding","duration":45,"lastTenWinners":["1","00",3],"isCheckLastBid":true}""",
        ["lastTenWinners"] = """{"success":true,"data":{"lastTenWinners":[{"winningNumber":5},"17"],"currentPhase":"bidding","timeLeft":"30","duration":45,"roundNumber":3,"winningNumber":""}}""",
        ["balanceUpdate"] = """{"success":true,"message":"m","data":{"coins":"99000","pendingWinningCoins":360,"totalBalance":99360,"type":"round_won"},"timestamp":"t"}""",
        ["placeBid"] = """{"success":true,"message":"ok","totalBetAmount":10.5,"roundId":"ro-7"}""",
        ["userLastBidResponse"] = """{"success":true,"message":"m","bets":[{"betType":"NUMBER","betValue":"7","amount":10}]}""",
    };

    /// <summary>
    /// Some entries do parse but have the wrong root, such as "42" or "[]"; the 200 nested brackets
    /// go beyond the default depth limit of System.Text.Json.
    /// </summary>
    private static readonly string[] _malformed =
    [
        "", " ", "null", "{", "}", "[", "[]", "[1,2]", "[null]", "\"text\"", "42", "true", "{\"a\":", "{'roundNumber':1}",
        "{\"roundNumber\":1,}", "\u0000\u0001", "{\"phase\":\"\\uZZZZ\"}", new string('[', 200) + new string(']', 200),
        "{\"x\":" + new string('{', 100) + new string('}', 101), "{\"timeLeft\":1e999}", "{\"timeLeft\":NaN}", "<html>502 Bad Gateway</html>",
    ];

    /// <summary>
    /// The nodes are shared by all cases, so they must be cloned before being put into a document.
    /// The null entry writes a JSON null.
    /// </summary>
    private static readonly JsonNode?[] _values =
    [
        null, JsonValue.Create(""), JsonValue.Create("   "), JsonValue.Create("abc"), JsonValue.Create(-1), JsonValue.Create(99),
        JsonValue.Create(1.5), JsonValue.Create(long.MaxValue), JsonValue.Create(true), new JsonArray(), new JsonObject(),
        JsonValue.Create("99999999999999999999"), JsonValue.Create("doublezero"),
    ];

    public static TheoryData<string> Events => new(_samples.Keys);

    private static IEnumerable<string> Corpus(string sample)
    {
        foreach (string m in _malformed) yield return m;
        // Steps by a twelfth of the length: the 31-character roundCompleted sample is cut at 1, 3,
        // ... 29, giving 15 prefixes. The minimum of 1 keeps the loop moving for very short
        // samples.
        for (int cut = 1; cut < sample.Length; cut += Math.Max(1, sample.Length / 12)) yield return sample[..cut];
        var root = JsonNode.Parse(sample)!;
        foreach (var path in Fields(root))
            foreach (var v in _values)
            {
                // Parsed afresh for each variant, so exactly one field differs from the sample and
                // the tree that Fields is still walking stays unchanged.
                var copy = JsonNode.Parse(sample)!;
                // A JsonNode can have only one parent, so inserting the shared value itself would
                // throw the second time.
                Set(copy, path, v?.DeepClone());
                yield return copy.ToJsonString();
            }
    }

    /// <summary>
    /// Yields a path for each object property before going into it, so whole containers get
    /// replaced as well as single values: {"data":{"coins":1}} gives [data] and [data, coins].
    /// Arrays are entered only through their first element, written as "0"; empty arrays and plain
    /// values add nothing.
    /// </summary>
    private static IEnumerable<string[]> Fields(JsonNode node, string[]? at = null)
    {
        at ??= [];
        if (node is JsonObject o)
            foreach (var (k, v) in o)
            {
                string[] p = [.. at, k];
                yield return p;
                if (v is not null)
                    foreach (var f in Fields(v, p)) yield return f;
            }
        else if (node is JsonArray a && a.Count > 0 && a[0] is { } first)
            foreach (var f in Fields(first, [.. at, "0"])) yield return f;
    }

    private static void Set(JsonNode root, string[] path, JsonNode? value)
    {
        JsonNode node = root;
        // Walks to the parent of the last path part. The path must exist in this document, which
        // holds because it was taken from the same sample.
        for (int i = 0; i < path.Length - 1; i++) node = path[i] == "0" && node is JsonArray arr ? arr[0]! : node[path[i]]!;
        if (node is JsonArray a) a[int.Parse(path[^1], System.Globalization.CultureInfo.InvariantCulture)] = value;
        else node[path[^1]] = value;
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Damaged_payloads_never_break_the_table(string eventName)
    {
        using var rig = new BrelkoRig(coins: 100_000, pending: 0);
        rig.NewRound(45);
        rig.Timer(40);
        rig.Stakes.PlaceBet("NUMBER|17");
        int count = 0;
        foreach (string payload in Corpus(_samples[eventName]))
        {
            // Read again for each payload, so a change is blamed on the payload that caused it.
            long coinsBefore = rig.Game.Table.Hud.ServerTotalCoins;
            rig.Socket.Push("ro-" + eventName, payload);
            rig.Host.Step(2);
            count++;
            // Empty means that no result is shown; any other text must be a pocket of the wheel.
            string n = rig.Stakes.highlightedWinningNumber;
            Assert.True(n.Length == 0 || BrelkoWheelMath.PocketIndex(n) >= 0, $"'{eventName}' made up the result '{n}' from: {payload}");
            Assert.All(rig.Controller.History, h => Assert.True(BrelkoWheelMath.PocketIndex(h) >= 0, $"history holds '{h}' after: {payload}"));
            long coins = rig.Game.Table.Hud.ServerTotalCoins;
            // The profile (100000) may be read again; any other new figure must come from the payload.
            Assert.True(coins == coinsBefore || coins == 100_000 || payload.Contains("\"coins\":", StringComparison.Ordinal),
                $"'{eventName}' set the balance to {coins} from: {payload}");
            Assert.True(rig.Stage.Wheel!.IsSpinning == false || BrelkoWheelMath.PocketIndex(rig.Controller.PendingWinningNumber) >= 0,
                $"'{eventName}' spun without a number from: {payload}");
        }
        // Guards against a corpus that shrinks until the loop proves nothing. The smallest case is
        // roundCompleted: 22 malformed texts, 15 prefixes and 2 fields times 13 values make 63.
        Assert.True(count > 60, "the corpus is too small to mean anything: " + count);
        Assert.False(rig.Logged("[MainThreadQueue]"), "a queued action failed");

        // The table still plays a clean round, once a spin the corpus started has ended.
        rig.Host.StepSeconds(BrelkoManager.MaxSpinSeconds + 2);
        // The bet answer is registered only for this closing round.
        rig.AcceptBets();
        rig.NewRound(45);
        rig.Timer(40);
        rig.Stakes.PlaceBet("NUMBER|5");
        rig.Host.Click("brelko-betok");
        rig.Until(() => rig.Stakes.IsConfirmed("NUMBER|5"), "a clean bet after the fuzzing");
        rig.PlaySpin("5", 1);
        // Runs past the one-second spin, so the ball has stopped when its pocket is read.
        rig.Host.StepSeconds(1.5f);
        Assert.Equal("5", rig.Stage.Wheel!.PocketUnderBall);
    }
}
