/*
 * Tracks the signed-in session and the time played in it, and shows a reality check after each set
 * amount of play. Update calls WatchSession every frame, even with the operator screen closed, and
 * the text methods read the fields it keeps. Signing in, out or over to another token starts the
 * counts afresh.
 */
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using OrvikApp.Core;

namespace OrvikApp.Operator;

public sealed partial class OperatorScreen
{
    public const string RealityCheckPrefsKey = "Operator.RealityCheckMinutes";
    private static readonly int[] _realitySteps = [0, 15, 30, 60];

    private int _realityMinutes;
    private string? _sessionToken;
    private double _sessionStartedAt;
    /// <summary>
    /// Negative means the starting balance is not known yet.
    /// </summary>
    private long _sessionStartCoins = -1;
    private double _playedSinceCheck;
    private double _playedTotal;
    private double _lastWatch = double.NaN;
    private RealityCheckPopup? _realityPopup;

    public int RealityCheckMinutes => _realityMinutes;

    /// <summary>What the operator chose last, else the setting; bounded either way.</summary>
    private static int RealityCheckMinutesStored(int configured)
    {
        int minutes = Prefs.HasKey(RealityCheckPrefsKey) ? Prefs.GetInt(RealityCheckPrefsKey, configured) : configured;
        return Math.Clamp(minutes, 0, OperatorSettings.MaxRealityCheckMinutes);
    }

    private void CycleRealityCheck()
    {
        // A stored value outside the steps, such as 20, gives index -1 and so moves to 0 (off); 60
        // wraps round to 0 too.
        int at = Array.IndexOf(_realitySteps, _realityMinutes);
        _realityMinutes = _realitySteps[(at + 1) % _realitySteps.Length];
        Prefs.SetInt(RealityCheckPrefsKey, _realityMinutes);
        Prefs.Save();
        _playedSinceCheck = 0;
        _refreshedAt = double.NegativeInfinity;
    }

    /// <summary>
    /// Follows the signed-in session (its clock starts at sign-in or at the start with a stored one) and
    /// counts time spent at a game table; every <see cref="RealityCheckMinutes"/> of play the check shows.
    /// </summary>
    private void WatchSession(double now)
    {
        // The first call counts nothing, and a long stall adds at most one maximum frame step to
        // the play time.
        double delta = double.IsNaN(_lastWatch) ? 0 : Math.Clamp(now - _lastWatch, 0, Time.MaximumDeltaTime);
        _lastWatch = now;
        var gs = Session;
        string? token = gs?.LoginData.token is { Length: > 0 } t ? t : null;
        if (!string.Equals(token, _sessionToken, StringComparison.Ordinal))
        {
            _sessionToken = token;
            _sessionStartedAt = now;
            _sessionStartCoins = -1;
            _playedSinceCheck = _playedTotal = 0;
        }
        if (token is null) return;
        // Taken once per session, at the first frame with a known balance, which may come after
        // sign-in.
        if (_sessionStartCoins < 0 && gs!.KnownCoins >= 0) _sessionStartCoins = gs.KnownCoins;
        string? scene = SceneManager.ActiveSceneName;
        bool atTable = scene is not null && scene != SceneNames.Splash && scene != SceneNames.Dash;
        // Time with the operator screen or an earlier check showing is not counted as play.
        if (!atTable || IsOpen || _realityPopup is { IsDestroyed: false }) return;
        _playedSinceCheck += delta;
        _playedTotal += delta;
        if (_realityMinutes > 0 && _playedSinceCheck >= _realityMinutes * 60.0)
        {
            _playedSinceCheck = 0;
            long coins = gs!.KnownCoins;
            // Starting at 500 coins and now holding 420 gives -80; null if either balance is
            // unknown.
            long? net = _sessionStartCoins >= 0 && coins >= 0 ? coins - _sessionStartCoins : null;
            _realityPopup = RealityCheckPopup.Show(gameObject, RealityCheckPopup.Message(TimeSpan.FromSeconds(_playedTotal), net));
        }
    }

    private string SessionClockText()
    {
        if (_sessionToken is null) return "no session";
        return Clock(Time.unscaledTime - _sessionStartedAt);
    }

    private string PlayedText() => _sessionToken is null ? "—" : Clock(_playedTotal) + " at the tables";

    private static string Clock(double seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        // Total hours keep counting past a day: 93,600 seconds reads "26:00:00".
        return $"{(int)span.TotalHours:00}:{span.Minutes:00}:{span.Seconds:00}";
    }
}
