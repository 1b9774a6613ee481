using System.Globalization;
using Engine.Logging;
using OrvikApp.Core;

namespace OrvikApp.Tamsel;

/// <summary>
/// The symbol game's events on its table's channel. The server runs two channels of the game ("app" and
/// "web"); their round events carry the channel in the name ("qz-app-timerUpdate", "qz-timerUpdate")
/// and in the payload, and round events of the other channel are dropped. Welcome, balance and join
/// are shared by both, under the table's prefix. Every event is raised on the main loop, in arrival order.
/// </summary>
public sealed class TamselChannel
{
    public const string WelcomeName = "welcome";
    public const string BalanceName = "balanceUpdate";
    public const string JoinName = "joinGame";

    private readonly TableChannel _table;

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action<TamselWelcome>? Welcome;
    public event Action? Joined;
    public event Action<TamselTimer>? TimerUpdated;
    public event Action<TamselNewRound>? NewRound;
    public event Action<TamselPhaseChange>? PhaseChanged;
    public event Action<TamselResult>? PlaySpin;
    public event Action<TamselResult>? RoundCompleted;
    public event Action<int[]>? LastTenWinners;
    public event Action<TamselPlaceBid>? BidPlaced;
    public event Action<TamselBalanceUpdate>? BalanceUpdated;

    /// <summary>Registers the game's events on <paramref name="table"/>; before the table opens.</summary>
    public TamselChannel(TableChannel table, string platform)
    {
        _table = table ?? throw new ArgumentNullException(nameof(table));
        Platform = platform == TamselPlatform.App ? TamselPlatform.App : TamselPlatform.Web;
        (RoundInfix, GameType) = ChannelOf(Platform);
        Register();
        table.Connected += OnConnected;
        table.Dropped += reason => Disconnected?.Invoke(reason);
    }

    public string Platform { get; }
    public string GameType { get; }

    /// <summary>What the channel adds after the table's prefix in its round events' names.</summary>
    public string RoundInfix { get; }

    /// <summary>The full prefix of this channel's round events.</summary>
    public string Prefix => _table.Prefix + RoundInfix;
    public bool IsConnected => _table.IsConnected;

    public static (string RoundInfix, string GameType) ChannelOf(string platform) =>
        platform == TamselPlatform.App ? ("app-", "QZ_APP") : ("", "QZ");

    private void Register()
    {
        _table.On(WelcomeName, "[Tamsel] " + WelcomeName, Parser(TamselWelcome.Parse), w => Welcome?.Invoke(w));
        _table.On(BalanceName, "[Tamsel] " + BalanceName, Parser(TamselBalanceUpdate.Parse), b => BalanceUpdated?.Invoke(b));
        Round("gameJoined", TamselPayload.Parse, _ => Joined?.Invoke());
        Round("timerUpdate", TamselTimer.Parse, t => TimerUpdated?.Invoke(t));
        Round("newRound", TamselNewRound.Parse, r => NewRound?.Invoke(r));
        Round("phaseChange", TamselPhaseChange.Parse, p => PhaseChanged?.Invoke(p));
        Round("playSpin", TamselResult.Parse, r => PlaySpin?.Invoke(r));
        Round("roundCompleted", TamselResult.Parse, r => RoundCompleted?.Invoke(r));
        Round("placeBid", TamselPlaceBid.Parse, b => BidPlaced?.Invoke(b));
        Round("lastTenWinners", TamselLastTen.Parse, l =>
        {
            if (l.data?.lastTenWinners is { } winners)
                LastTenWinners?.Invoke(winners);
        });
    }

    private void Round<T>(string name, Func<string?, T?> parse, Action<T> raise) where T : TamselPayload
    {
        var eventName = RoundInfix + name;
        _table.On(eventName, "[Tamsel] " + eventName, Parser(parse), payload =>
        {
            if (Matches(payload))
                raise(payload);
            else
                Log.Warning("[Tamsel] dropped " + _table.Prefix + eventName + ": platform=" + payload.platform + " gameType=" + payload.gameType);
        });
    }

    // The payload readers answer null for anything but a JSON object; the table logs it as a parse error.
    private static Func<string, T> Parser<T>(Func<string?, T?> parse) where T : class =>
        json => parse(json) ?? throw new FormatException("not a JSON object");

    /// <summary>A payload of this channel: no platform or ours, no game type or ours.</summary>
    public bool Matches(TamselPayload? payload) =>
        payload is not null &&
        (string.IsNullOrEmpty(payload.platform) || payload.platform == Platform) &&
        (string.IsNullOrEmpty(payload.gameType) || payload.gameType == GameType);

    private void OnConnected()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Tamsel] connected, joining {0}", Platform));
        _table.Emit(JoinName, new Dictionary<string, string> { ["platform"] = Platform });
        Connected?.Invoke();
    }
}
