using System.Globalization;
using Engine.Ui;

namespace Integration.Tests.CoinFlip;

/// <summary>
/// The coin flip's screen, built in code: the round's line and countdown, HEADS and TAILS, BET OK, the
/// balance, the winnings and TAKE, exit and info. Every element a test clicks has a name and a size.
/// </summary>
public sealed class CoinFlipView : ICoinFlipView
{
    private readonly Label _round = Text("cf-round", 40, 20);
    private readonly Label _countdown = Text("cf-countdown", 40, 70);
    private readonly Label _call = Text("cf-call", 40, 120);
    private readonly Label _balance = Text("cf-balance", 40, 400);
    private readonly Label _winnings = Text("cf-winnings", 40, 450);
    private readonly Button _take;

    private CoinFlipView(Element root)
    {
        foreach (var label in new[] { _round, _countdown, _call, _balance, _winnings }) root.Add(label);
        root.Add(Press("cf-heads", "HEADS", 40, 200, () => SideClicked?.Invoke(CoinFlipBoard.Heads)));
        root.Add(Press("cf-tails", "TAILS", 240, 200, () => SideClicked?.Invoke(CoinFlipBoard.Tails)));
        root.Add(Press("cf-betok", "BET OK", 440, 200, () => BetOkClicked?.Invoke()));
        _take = Press("cf-take", "TAKE", 440, 440, () => TakeClicked?.Invoke());
        root.Add(_take);
        root.Add(Press("cf-exit", "EXIT", 640, 20, () => ExitClicked?.Invoke()));
        root.Add(Press("cf-info", "INFO", 640, 90, () => InfoClicked?.Invoke()));
    }

    public static CoinFlipView Create(Element root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new CoinFlipView(root);
    }

    public event Action<string>? SideClicked;
    public event Action? BetOkClicked;
    public event Action? TakeClicked;
    public event Action? ExitClicked;
    public event Action? InfoClicked;

    public bool IsCollecting => false;
    public string RoundText => _round.Text;
    public string CallText => _call.Text;
    public string BalanceText => _balance.Text;
    public string WinningsText => _winnings.Text;
    public bool TakeEnabled => _take.Interactable;

    public void ShowRound(string status) => _round.Text = status;
    public void ShowCountdown(long seconds) => _countdown.Text = seconds.ToString(CultureInfo.InvariantCulture);
    public void ShowCall(string side, bool placed) => _call.Text = side.Length == 0 ? "" : side.ToUpperInvariant() + (placed ? " placed" : "");
    public void SetScore(double value) => _balance.Text = value.ToString("0.00", CultureInfo.InvariantCulture);
    public void SetCoins(long coins) => _balance.Text = coins.ToString(CultureInfo.InvariantCulture);
    public void SetScoreText(string text) => _balance.Text = text;
    public void SetWinnerText(string text) => _winnings.Text = text;
    public void SetTakeEnabled(bool enabled) => _take.Interactable = enabled;
    public void SetTakeBlink(bool blink) { }

    // No count-up: the balance shows the new figure at once.
    public void CollectWinnings(long amount, double scoreBefore, Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        onComplete();
    }

    private static Label Text(string name, int left, int top)
    {
        var label = new Label("") { Name = name };
        label.Style.SetText($"position: absolute; left: {left}px; top: {top}px; width: 560px; height: 40px; font-size: 28px; color: #ffffff");
        return label;
    }

    // An element without a width and height is laid out empty, and a click finds nothing to hit.
    private static Button Press(string name, string text, int left, int top, Action onClick)
    {
        var button = new Button(text, onClick) { Name = name };
        button.Style.SetText($"position: absolute; left: {left}px; top: {top}px; width: 180px; height: 60px; font-size: 28px; background-color: #305080; color: #ffffff");
        return button;
    }
}
