/*
 * Runs the view's timed effects: the highlight that circles the cards and stops on the winner, the
 * winner's blinking and the chips that fly to a card. Each effect is a scheduled callback that
 * adds up elapsed time or toggles a class, and its handle is kept in a field or list so that
 * StopAnimations can end it. A spin that runs out calls its finished callback; a stopped one drops
 * it.
 */
using System.Numerics;
using Engine.Ui;

namespace Tamsel.UI;

public sealed partial class TamselGameView
{
    // The highlight runs along the top row, then back along the bottom row.
    public static readonly int[] SpinOrder = [1, 2, 3, 4, 5, 6, 12, 11, 10, 9, 8, 7];
    private ScheduledItem? _spinTimer, _blink, _blinkHold;
    private Action? _spinFinished;
    private readonly List<Element> _flights = [];

    public bool IsSpinning => _spinTimer is { IsActive: true };

    public void PlayResultSpin(int winningSymbol, Action onFinished, float seconds)
    {
        StopSpin();
        // Without a root or a valid symbol there is nothing to show, so the callback runs at once,
        // before this method returns.
        if (Root is not { } root || !TamselSymbols.IsValid(winningSymbol))
        {
            onFinished?.Invoke();
            return;
        }
        // Two full laps of 12 plus the winner's place in the order. Symbol 12 has index 6, giving
        // 30 steps, and 30 % 12 = 6 lands on it.
        int steps = Array.IndexOf(SpinOrder, winningSymbol) + 24;
        float total = MathF.Max(0.5f, seconds) * 1000f;
        // 92.5 is the average of the delay 190b³ + 45 for b from 0 to 1 (190 / 4 + 45), so the
        // delays add up to roughly the wanted time.
        float scale = total / (steps * 92.5f);
        int step = 0;
        float elapsed = 0, next = 0;
        _spinFinished = onFinished;
        void Highlight(int at)
        {
            for (int i = 0; i < SpinOrder.Length; i++)
                _cards[SpinOrder[i]]?.EnableClass("card--spin", i == at % SpinOrder.Length);
            Sound(TamselSound.SpinStep);
        }
        _spinTimer = root.Schedule.Execute(state =>
        {
            elapsed += state.DeltaTime;
            // Late ticks stretch the spin, so past 1.6 times its length it jumps to the winning
            // card and ends.
            if (elapsed > 1.6f * total)
            {
                step = steps;
                next = elapsed;
            }
            while (elapsed >= next)
            {
                Highlight(step);
                if (step >= steps)
                {
                    FinishSpin();
                    return;
                }
                step++;
                float b = (float)step / steps;
                // Counted from now and not from the planned time, so a late tick shows one step
                // instead of a burst. Delays grow with the cube of progress, which slows the end.
                next = elapsed + (190f * b * b * b + 45f) * scale;
            }
        }).Every(16);
    }

    private void FinishSpin()
    {
        for (int s = 1; s <= TamselSymbols.Count; s++)
            _cards[s]?.RemoveClass("card--spin");
        _spinTimer?.Cancel();
        _spinTimer = null;
        // Cleared before the call, so that the callback can start another spin without losing its
        // own.
        var done = _spinFinished;
        _spinFinished = null;
        done?.Invoke();
    }

    // Stopping never calls the finished callback: the caller that stops a spin decides what follows.
    private void StopSpin()
    {
        _spinTimer?.Cancel();
        _spinTimer = null;
        _spinFinished = null;
        for (int s = 1; s <= TamselSymbols.Count; s++)
            _cards[s]?.RemoveClass("card--spin");
    }

    private void StartWinBlink(int symbol)
    {
        // The old blink ends even if the new symbol turns out to be invalid.
        _blink?.Cancel();
        _blinkHold?.Cancel();
        if (_cards.ElementAtOrDefault(symbol) is not { } card || !TamselSymbols.IsValid(symbol))
            return;
        bool on = true;
        _blink = card.Schedule.Execute(() => { on = !on; card.EnableClass("card--win", on); }).StartingIn(0).Every(260);
        // Blinking may end in either phase, so the class is set once more to leave the card
        // marked.
        _blinkHold = card.Schedule.Execute(() =>
        {
            _blink?.Cancel();
            card.AddClass("card--win");
        }).StartingIn(3300);
        card.Schedule.Execute(() => _blink?.Cancel()).StartingIn(3200);
    }

    private void StopAnimations()
    {
        StopSpin();
        _blink?.Cancel();
        _blinkHold?.Cancel();
        _toastHide?.Cancel();
        _pressAt = -1;
        foreach (var flight in _flights)
            flight.RemoveFromHierarchy();
        _flights.Clear();
    }

    private void FlyChip(int chipValue, int symbol, int delayMs)
    {
        // Without a laid-out chip and card there is no path to fly, so the card pops at once,
        // without the delay.
        if (!animateChips || Root is not { } root || !m_Chips.TryGetValue(chipValue, out var chip) || _cards[symbol] is not { } card
            || chip.Layout.Width <= 0 || card.Layout.Width <= 0)
        {
            Pop(symbol);
            return;
        }
        var chipBox = chip.WorldBound;
        var cardBox = card.WorldBound;
        var start = root.WorldToLocal(new Vector2(chipBox.X + chipBox.Width / 2, chipBox.Y + chipBox.Height / 2));
        var end = root.WorldToLocal(new Vector2(cardBox.X + cardBox.Width / 2, cardBox.Y + cardBox.Height * 0.84f));
        float baseSize = MathF.Max(1, chip.Layout.Width / 1.17f);
        float duration = Math.Max(60, chipFlyMilliseconds);
        var fly = new Element("chip-fly") { PickingMode = PickingMode.Ignore };
        fly.AddClass("chip-fly");
        fly.AddClass("chip-" + chipValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var face = new Element { PickingMode = PickingMode.Ignore };
        face.AddClass("chip__face");
        fly.Add(face);
        fly.Style.Visibility = Engine.Ui.Styles.Visibility.Hidden;
        root.Add(fly);
        _flights.Add(fly);
        // Starts below zero, so the delay is counted off first while the chip stays hidden.
        float elapsed = -delayMs;
        ScheduledItem? timer = null;
        timer = fly.Schedule.Execute(state =>
        {
            elapsed += state.DeltaTime;
            if (elapsed < 0)
                return;
            float a = Math.Clamp(elapsed / duration, 0, 1);
            // Fast start, slow landing: halfway through the time, c is already 0.875.
            float c = 1 - (1 - a) * (1 - a) * (1 - a);
            fly.Style.Visibility = null;
            fly.Style.Left = start.X + (end.X - start.X) * c - 44;
            // The sine lifts the path by up to 70 at half time and by nothing at the ends. The 44
            // is half of the 88 used as the base size below, which centres the chip on the path.
            fly.Style.Top = start.Y + (end.Y - start.Y) * c - 70 * MathF.Sin(MathF.PI * a) - 44;
            float s = baseSize / 88f * (1 - 0.45f * c);
            fly.Style.Scale = new Vector2(s, s);
            // Opaque for the first 85 percent, then fading evenly to 0 at landing.
            fly.Style.Opacity = a < 0.85f ? 1f : (1 - a) / 0.15f;
            if (a >= 1)
            {
                timer?.Cancel();
                fly.RemoveFromHierarchy();
                _flights.Remove(fly);
                Pop(symbol);
            }
        }).Every(16);
    }
}
