/*
 * Keeps a roulette table's stakes through a round. PlaceBet stages chips in the active stakes, Bet
 * OK raises an event carrying them as a document, and ConfirmSubmittedBets moves them to the
 * confirmed stakes, where undo no longer reaches. At the end of a round
 * MarkRoundCompleteForPreviousBet copies the confirmed stakes for the PREVIOUS button, and it must
 * run before ResetTableSilently empties them. Changes to stakes end in AfterChange, which rebuilds
 * the shown list and total, writes the document and usually reports the total. A finished number
 * chord also arrives through PlaceBet.
 */
using System.Globalization;
using Engine.Logging;
using Engine.Storage;
using OrvikApp.Core;
using OrvikApp.Interfaces;

namespace OrvikApp.Brelko;

/// <summary>
/// The roulette table's stakes: what is staged (active), what the server took this round
/// (confirmed), the previous round's copy, the placement history for undo, caps, the number chord
/// and the stakes document. The view draws it; the controller locks, confirms and resets it.
/// </summary>
public sealed partial class BrelkoTableManager
{
    public const int DefaultMaxBetPerSpot = 5000;
    public const string jsonFileName = "brelko-bets.json";
    /// <summary>
    /// Compared with the time a number chord began: if earlier presses are still held after this
    /// many seconds, the next press drops them and starts a new chord.
    /// </summary>
    public const float ChordTimeoutSeconds = 5f;

    /// <summary>
    /// Staged stakes by spot key. Cancelling, undo and the PREVIOUS button work on these, and the
    /// document lists only these.
    /// </summary>
    private readonly Dictionary<string, ActiveBet> activeBets = new(StringComparer.Ordinal);
    /// <summary>
    /// Stakes taken this round, by spot key. They count towards the cap and the total but cannot be
    /// cancelled from the table.
    /// </summary>
    private readonly Dictionary<string, ActiveBet> confirmedBets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ActiveBet> previousRoundBets = new(StringComparer.Ordinal);
    /// <summary>
    /// One record per placement, newest last. It describes only active stakes, so wherever
    /// activeBets is cleared this must be cleared too, or undo would act on stakes that are gone.
    /// </summary>
    private readonly List<PlacementRecord> placementHistory = new();
    /// <summary>
    /// Rebuilt by Refresh from copies, because merging adds amounts in place and must not alter the
    /// stored stakes.
    /// </summary>
    private readonly List<ActiveBet> _shownBuffer = new();
    private readonly IBettingConfig? bettingConfig;
    private readonly BrelkoBetFile? _betFile;
    private Func<long>? _availableCoins;
    /// <summary>
    /// Gives each newly staked spot its place in the order. It is not reset between rounds, so
    /// later stakes sort after earlier ones.
    /// </summary>
    private int nextSequence;
    private int maxBetPerSpot = DefaultMaxBetPerSpot;
    private long totalBetAmount;

    /// <param name="bettingConfig">The limits asset; without one the built-in 5000 per spot holds.</param>
    /// <param name="betFile">Where the stakes document is written; null writes nothing.</param>
    /// <param name="availableCoins">The balance stakes must fit in; null or a negative answer means unknown (no check).</param>
    public BrelkoTableManager(IBettingConfig? bettingConfig = null, BrelkoBetFile? betFile = null, Func<long>? availableCoins = null)
    {
        this.bettingConfig = bettingConfig;
        this._betFile = betFile;
        this._availableCoins = availableCoins;
        var chips = bettingConfig?.ChipDenominations;
        // A missing or empty chip list falls back to the built-in one, so the Min below always has
        // something to work on.
        ChipAmounts = chips is { Count: > 0 } ? chips.ToArray() : new[] { 1, 10, 50, 100, 500, 1000, 5000 };
        int stored = Prefs.GetInt(PrefsKeys.BrelkoChipAmount, 1);
        // The remembered chip may no longer be offered; the smallest one is chosen then.
        currentChipAmount = ChipAmounts.Contains(stored) ? stored : ChipAmounts.Min();
        // Makes lastGeneratedJson a document without stakes from the start, rather than an empty
        // string, and hands the same to the bet file.
        WriteJson("Initialized");
    }

    /// <summary>The balance stakes must fit in, known once the table exists.</summary>
    public void UseBalance(Func<long> coins) => _availableCoins = coins;

    // ---- events ----

    public event Action<int>? OnTotalBetChanged;
    /// <summary>
    /// Raised for each chip that PlaceBet accepts, unlike OnBetPlaced, which is raised once per Bet
    /// OK just before the submission request.
    /// </summary>
    public event Action? OnBetPlacedOnTable;
    public event Action? OnBetPlaced;
    public event Action<string, bool>? OnBetSubmissionRequested;
    /// <summary>
    /// Raised only when the player cancels staged bets; a round reset or dropped unsent stakes do
    /// not raise it.
    /// </summary>
    public event Action? OnBetsCleared;

    /// <summary>A short message over the screen: text and seconds.</summary>
    public event Action<string, float>? Toast;

    /// <summary>A chip went down (false) or the previous bet was staged (true).</summary>
    public event Action<bool>? ClickSound;

    /// <summary>Anything the view draws changed: stakes, prompt, winner, interactable.</summary>
    public event Action? Changed;

    // ---- state ----

    /// <summary>The chips offered, smallest first; the view draws exactly these.</summary>
    public IReadOnlyList<int> ChipAmounts { get; }

    public int currentChipAmount { get; private set; }
    public bool bettingInteractable { get; private set; } = true;
    public bool isPreviousBetPromptAvailable { get; private set; }
    public string highlightedWinningNumber { get; private set; } = "";
    public string lastGeneratedJson { get; private set; } = "";
    public string lastJsonPath => _betFile?.Path ?? "";

    public int MaxBetPerSpot
    {
        // A limit from the config wins. The value set here counts only without one, and is raised
        // to at least 1.
        get => bettingConfig?.MaxBetPerSpot ?? maxBetPerSpot;
        set => maxBetPerSpot = Math.Max(1, value);
    }

    public bool HasBets => activeBets.Count > 0;
    public bool HasAnyPlacedBets => activeBets.Count > 0 || confirmedBets.Count > 0;
    public int ActiveBetCount => activeBets.Count;
    public bool HasPreviousRoundBets => previousRoundBets.Count > 0;
    public bool HasPlacementHistory => placementHistory.Count > 0;

    /// <summary>Confirmed and active together; 64-bit so many full spots cannot wrap.</summary>
    public long GetTotalBetAmount() => totalBetAmount;

    /// <summary>
    /// Staged stakes only, which is what PlaceBet holds against the balance. The cast makes the sum
    /// 64-bit, so many large stakes cannot overflow.
    /// </summary>
    public long ActiveTotal => activeBets.Values.Sum(b => (long)b.amount);

    public string GetCurrentBetJson() => lastGeneratedJson;

    public string GetCurrentJsonPath() => lastJsonPath;

    /// <summary>Bet OK is usable: no previous-bet prompt and betting open.</summary>
    public bool IsBetOkInteractable => bettingInteractable && !isPreviousBetPromptAvailable;

    /// <summary>PREVIOUS is shown while the prompt is up and usable when there is something to stage.</summary>
    public bool IsPreviousShown => isPreviousBetPromptAvailable;

    public bool IsPreviousInteractable => isPreviousBetPromptAvailable && HasPreviousRoundBets && bettingInteractable;

    /// <summary>
    /// Counts both stages, so the cap holds for the whole round: with 4000 confirmed and 500 staged
    /// on a spot, 4500 is already used.
    /// </summary>
    public int AmountOn(string key) =>
        (activeBets.TryGetValue(key, out var a) ? a.amount : 0) + (confirmedBets.TryGetValue(key, out var c) ? c.amount : 0);

    public bool IsConfirmed(string key) => confirmedBets.ContainsKey(key);

    /// <summary>
    /// The stakes shown: confirmed and active merged by key, amounts added, ordered by first placement.
    /// The list is reused: read it before the next change.
    /// </summary>
    public IReadOnlyList<ActiveBet> ShownBets() => _shownBuffer;

    /// <summary>The newest active straight-up placement's key, or null.</summary>
    public string? NewestActiveKey(Func<BetDefinition, bool> kind)
    {
        // Walks back from the newest placement; the caller's test decides which kinds of spot
        // count. A record is passed over when its spot no longer has an active stake.
        for (int i = placementHistory.Count - 1; i >= 0; i--)
        {
            var d = BrelkoSpots.Find(placementHistory[i].key);
            if (d is not null && kind(d) && activeBets.ContainsKey(d.key)) return d.key;
        }
        return null;
    }

    // ---- chips ----

    public void SelectChip(int amount)
    {
        // Choosing a chip counts as starting a new bet, so the offer to repeat the previous one is
        // withdrawn.
        ClearPreviousBetReviewForUserAction();
        currentChipAmount = amount;
        Prefs.SetInt(PrefsKeys.BrelkoChipAmount, amount);
        Prefs.Save();
        Changed?.Invoke();
    }

    // ---- placing ----

    public bool PlaceBet(string definitionKey) => PlaceBet(definitionKey, raiseSound: true);

    /// <summary>
    /// Every check comes before the first change, so a refused chip leaves stakes, history and
    /// document as they were. Closed betting is refused without a message; the cap and the balance
    /// show a toast.
    /// </summary>
    private bool PlaceBet(string definitionKey, bool raiseSound)
    {
        var definition = BrelkoSpots.Find(definitionKey);
        if (definition is null)
        {
            Log.Warning("[BrelkoTableManager] Unknown bet key: " + definitionKey);
            return false;
        }
        if (!bettingInteractable) return false;
        ClearPreviousBetReviewForUserAction();
        // Keeps a zero or negative selection, which PlaceBetByType could pass on, from placing an
        // empty or negative stake.
        int chip = Math.Max(1, currentChipAmount);
        int already = AmountOn(definition.key);
        int cap = MaxBetPerSpot;
        if (!BetCapRule.CanPlace(already, chip, cap))
        {
            ShowToast(string.Format(CultureInfo.InvariantCulture, "Maximum bet on one spot is {0}.", cap), 1.5f);
            return false;
        }
        long coins = _availableCoins?.Invoke() ?? -1;
        // A negative balance means unknown and skips the check. With 100 coins, 90 staged and a
        // chip of 50, the sum of 140 is refused.
        if (coins >= 0 && ActiveTotal + chip > coins)
        {
            ShowToast("Not enough coins for this chip.", 1.5f);
            return false;
        }
        if (!activeBets.TryGetValue(definition.key, out var stake))
        {
            // The sequence number is taken only for the first chip on a spot; further chips raise
            // the amount and leave the spot's place in the order alone.
            stake = new ActiveBet(definition, 0, 0, nextSequence++);
            activeBets[definition.key] = stake;
        }
        stake.amount += chip;
        stake.placementCount += 1;
        placementHistory.Add(new PlacementRecord(definition.key, chip));
        // Comes before the sound and the placement event, so their listeners already see the new
        // total and document.
        AfterChange("Placed " + definition.betType);
        if (raiseSound) ClickSound?.Invoke(false);
        OnBetPlacedOnTable?.Invoke();
        return true;
    }

    /// <summary>Selects <paramref name="amount"/> for this placement (not remembered) and stakes it on the spot.</summary>
    public bool PlaceBetByType(string betType, string betValue, int amount)
    {
        string key = BrelkoSpots.KeyOf(betType, betValue);
        // Checked before the chip is changed, so an unknown spot leaves the player's selection
        // alone. After a known one the amount stays selected, but is not written to the
        // preferences.
        if (BrelkoSpots.Find(key) is null)
        {
            Log.Warning("Bet type not found: " + betType + "=" + betValue);
            return false;
        }
        currentChipAmount = amount;
        return PlaceBet(key);
    }

    // ---- cancelling ----

    public void CancelAllBets()
    {
        ClearPreviousBetReviewForUserAction();
        // With nothing staged, the only effect is that the previous-bet prompt goes away.
        // Confirmed stakes are not touched in either case.
        if (activeBets.Count == 0) return;
        activeBets.Clear();
        placementHistory.Clear();
        // The total event is held back here and raised below, so that listeners hear of the
        // cleared bets first and get the total just once.
        AfterChange("All bets cancelled", raiseTotal: false);
        OfferPreviousBetAgainIfEmpty();
        OnBetsCleared?.Invoke();
        OnTotalBetChanged?.Invoke(TotalForEvent);
        ShowToast("All bets cancelled", 1.5f);
    }

    public void ResetTable() => CancelAllBets();

    /// <summary>
    /// Takes back the newest placement, not the whole spot: after chips of 10 and 50 on one spot,
    /// the first call leaves 10 there. The chip is removed from the history even if its stake is no
    /// longer active.
    /// </summary>
    public void CancelLastBet()
    {
        ClearPreviousBetReviewForUserAction();
        if (placementHistory.Count == 0)
        {
            ShowToast("No bets to cancel", 1f);
            return;
        }
        var last = placementHistory[^1];
        placementHistory.RemoveAt(placementHistory.Count - 1);
        if (activeBets.TryGetValue(last.key, out var stake))
        {
            stake.amount = Math.Max(0, stake.amount - last.amount);
            stake.placementCount = Math.Max(0, stake.placementCount - 1);
            // Either count reaching zero removes the spot. A stake staged by PREVIOUS may carry a
            // placement count of 3 but only one history record, so undoing it brings the amount to
            // 0 while the count is still 2.
            if (stake.amount == 0 || stake.placementCount == 0) activeBets.Remove(last.key);
        }
        AfterChange("Last bet cancelled");
        OfferPreviousBetAgainIfEmpty();
        ShowToast("Last bet cancelled", 1f);
    }

    /// <summary>The new round: stakes and history go, the winner stops blinking; the previous copy stays.</summary>
    public void ResetTableSilently()
    {
        // A table that is already empty stops here, so repeated resets write no document and raise
        // no events.
        if (activeBets.Count == 0 && confirmedBets.Count == 0 && placementHistory.Count == 0 && highlightedWinningNumber.Length == 0) return;
        activeBets.Clear();
        confirmedBets.Clear();
        placementHistory.Clear();
        highlightedWinningNumber = "";
        AfterChange("New round reset");
    }

    // ---- submission ----

    /// <summary>Bet OK: with active stakes, raises the submission of the current document.</summary>
    public void OnBetOkClicked()
    {
        ClearPreviousBetReviewForUserAction();
        if (activeBets.Count == 0)
        {
            ShowToast("Please place at least one bet!", 1.5f);
            return;
        }
        // Renews the document so that the event carries the current stakes. They stay active after
        // this call; only ConfirmSubmittedBets moves them, so after a failed submission they are
        // still staged.
        WriteJson("Bet confirmed");
        OnBetPlaced?.Invoke();
        OnBetSubmissionRequested?.Invoke(lastGeneratedJson, false);
    }

    /// <summary>The stakes the server took move from active to confirmed.</summary>
    public void ConfirmSubmittedBets()
    {
        if (activeBets.Count == 0)
        {
            Log.Info("[BrelkoTableManager] ConfirmSubmittedBets skipped: no active pending bets.");
            return;
        }
        foreach (var stake in activeBets.Values)
        {
            // A spot may be confirmed more than once in a round. With 100 confirmed at sequence 2
            // and 50 more at sequence 7, it becomes 150 and keeps sequence 2.
            if (confirmedBets.TryGetValue(stake.definition.key, out var c))
            {
                c.amount += stake.amount;
                c.placementCount += stake.placementCount;
                c.sequence = Math.Min(c.sequence, stake.sequence);
            }
            else
            {
                confirmedBets[stake.definition.key] = stake.Copy();
            }
        }
        activeBets.Clear();
        // Without this, undo would still find records for stakes that have already been taken.
        placementHistory.Clear();
        // Must follow the merge above, since it copies the confirmed stakes as they now stand,
        // including those of earlier submissions this round.
        CopyConfirmedToPrevious();
        isPreviousBetPromptAvailable = false;
        AfterChange("Submitted bets confirmed");
    }

    /// <summary>Drops staged stakes that can no longer be sent (the round locked before they reached the server).</summary>
    public void DropActiveStakes()
    {
        // Confirmed stakes and the previous round's copy stay, and no toast is shown.
        if (activeBets.Count == 0) return;
        activeBets.Clear();
        placementHistory.Clear();
        AfterChange("Unsent bets cleared");
    }

    public void MarkRoundCompleteForPreviousBet()
    {
        // Replaces the earlier copy, so a round without confirmed stakes leaves nothing to repeat
        // and no prompt. Only Refresh follows, because the stakes have not changed and need no new
        // document or total event.
        CopyConfirmedToPrevious();
        isPreviousBetPromptAvailable = previousRoundBets.Count > 0;
        Refresh();
    }

    public void OfferPreviousBetAgainIfEmpty()
    {
        // The prompt returns only to a table with no stakes at all; one confirmed bet this round
        // is enough to keep it away.
        if (activeBets.Count == 0 && confirmedBets.Count == 0 && previousRoundBets.Count > 0)
        {
            isPreviousBetPromptAvailable = true;
            Changed?.Invoke();
        }
    }

    public void ClearPreviousBetReviewForUserAction()
    {
        // The player's actions call this first. Returning early when the prompt is already down
        // avoids a needless redraw.
        if (!isPreviousBetPromptAvailable) return;
        isPreviousBetPromptAvailable = false;
        Changed?.Invoke();
    }

    /// <summary>
    /// PREVIOUS: stages last round's stakes again, each only as far as the spot's cap and the balance
    /// allow; what is left out is said.
    /// </summary>
    public void OnPreviousButtonClicked()
    {
        ClickSound?.Invoke(true);
        if (previousRoundBets.Count == 0)
        {
            isPreviousBetPromptAvailable = false;
            Changed?.Invoke();
            ShowToast("No previous bet to submit", 1f);
            return;
        }
        // The previous bet replaces what is staged rather than adding to it. Clearing first also
        // means AmountOn below counts only confirmed stakes, and that the whole balance is open to
        // the new ones.
        activeBets.Clear();
        placementHistory.Clear();
        long coins = _availableCoins?.Invoke() ?? -1;
        long staged = 0;
        long leftOut = 0;
        int cap = MaxBetPerSpot;
        foreach (var prev in previousRoundBets.Values.OrderBy(b => b.sequence))
        {
            // Room left under the cap: with a cap of 5000 and 4000 confirmed on the spot, a
            // previous 2000 is cut to 1000 and the other 1000 counts as left out.
            int room = Math.Max(0, cap - AmountOn(prev.definition.key));
            long amount = Math.Min(prev.amount, room);
            // Spots are served in their old order, so the earliest get the coins first. With 120
            // coins and previous stakes of 100 and 50, they become 100 and 20, and 30 is left out.
            if (coins >= 0) amount = Math.Min(amount, Math.Max(0, coins - staged));
            leftOut += prev.amount - amount;
            if (amount <= 0) continue;
            var copy = new ActiveBet(prev.definition, (int)amount, Math.Max(1, prev.placementCount), nextSequence++);
            activeBets[prev.definition.key] = copy;
            // One record holds the spot's whole amount, so a single undo removes all of it,
            // however many chips built it last round.
            placementHistory.Add(new PlacementRecord(prev.definition.key, (int)amount));
            staged += amount;
        }
        isPreviousBetPromptAvailable = false;
        AfterChange("Previous bet staged");
        // Three outcomes: nothing fitted, part of it was left out, or all of it was staged.
        // Nothing is submitted here; the player still has to press Bet OK.
        if (activeBets.Count == 0) ShowToast("Previous bet does not fit the balance or the limits", 1.5f);
        else if (leftOut > 0)
            ShowToast(string.Format(CultureInfo.InvariantCulture, "Previous bet placed without {0} over the balance or the limits - press Bet Ok", leftOut), 2f);
        else ShowToast("Previous bet placed on the table - press Bet Ok", 1.5f);
    }

    // ---- messages from the controller ----

    public void NotifyBetSubmitSuccess(string? message) =>
        ShowToast(string.IsNullOrWhiteSpace(message) ? "Bets placed successfully" : message, 1.5f);

    public void NotifyBetSubmitFailed(string? message) =>
        ShowToast(string.IsNullOrWhiteSpace(message) ? "Failed to place bet." : message, 1.5f);

    public void SetBettingInteractable(bool interactable)
    {
        // Runs even when betting is already closed, so a half-built chord cannot turn into a bet
        // once betting opens again.
        if (!interactable) ClearChord();
        if (bettingInteractable == interactable) return;
        bettingInteractable = interactable;
        Changed?.Invoke();
    }

    // ---- result ----

    public string[]? GetCoveredNumbers(string betType, string betValue) => BrelkoSpots.Find(BrelkoSpots.KeyOf(betType, betValue))?.coveredNumbers;

    public bool BetCoversNumber(string? winningNumber)
    {
        if (string.IsNullOrWhiteSpace(winningNumber)) return false;
        string n = BrelkoSpots.NormalizeNumber(winningNumber);
        // Looks at staged and confirmed stakes alike. The covered numbers are stored in normalised
        // form, so "07" has to become "7" before the comparison.
        bool covered = activeBets.Values.Concat(confirmedBets.Values).Any(b => Array.IndexOf(b.definition.coveredNumbers, n) >= 0);
        Log.Info("[BrelkoTableManager] BetCoversNumber " + n + " => " + covered);
        return covered;
    }

    public void HighlightWinningNumber(string? winningNumber)
    {
        string n = BrelkoSpots.NormalizeNumber(winningNumber);
        // An empty or unknown number leaves the present highlight as it is; removing it takes
        // ClearWinningNumberHighlight or a round reset.
        if (n.Length == 0 || BrelkoSpots.Find(BrelkoSpots.Number + "|" + n) is null) return;
        highlightedWinningNumber = n;
        Log.Info("[BrelkoTableManager] Highlight winner number on table: " + n);
        Changed?.Invoke();
    }

    public void ClearWinningNumberHighlight()
    {
        if (highlightedWinningNumber.Length == 0) return;
        highlightedWinningNumber = "";
        Changed?.Invoke();
    }

    // ---- internals ----

    private int TotalForEvent => (int)Math.Min(int.MaxValue, totalBetAmount);

    /// <summary>
    /// Replaces the whole copy. It stores copies of the stakes because the confirmed ones may still
    /// grow in place when more bets are confirmed.
    /// </summary>
    private void CopyConfirmedToPrevious()
    {
        previousRoundBets.Clear();
        foreach (var c in confirmedBets.Values)
            if (c.amount > 0) previousRoundBets[c.definition.key] = c.Copy();
    }

    /// <summary>
    /// Recomputes the total and the shown list from scratch. Confirmed stakes go in first, then
    /// active ones are merged by key: 100 confirmed and 50 staged on one spot show as a single
    /// stake of 150 with the lower sequence.
    /// </summary>
    private void Refresh()
    {
        _shownBuffer.Clear();
        totalBetAmount = 0;
        foreach (var c in confirmedBets.Values)
        {
            totalBetAmount += c.amount;
            _shownBuffer.Add(c.Copy());
        }
        foreach (var a in activeBets.Values)
        {
            totalBetAmount += a.amount;
            int i = _shownBuffer.FindIndex(s => s.definition.key == a.definition.key);
            if (i < 0) _shownBuffer.Add(a.Copy());
            else
            {
                _shownBuffer[i].amount += a.amount;
                _shownBuffer[i].sequence = Math.Min(_shownBuffer[i].sequence, a.sequence);
            }
        }
        _shownBuffer.Sort((x, y) => x.sequence.CompareTo(y.sequence));
        Changed?.Invoke();
    }

    /// <summary>
    /// Refresh must come first, because the total event reads the sum it computes. Changed is
    /// raised inside Refresh, so its listeners run before lastGeneratedJson is renewed, while
    /// listeners of the total event run after.
    /// </summary>
    private void AfterChange(string reason, bool raiseTotal = true)
    {
        Refresh();
        WriteJson(reason);
        if (raiseTotal) OnTotalBetChanged?.Invoke(TotalForEvent);
    }

    private void WriteJson(string reason)
    {
        // Only active stakes go in, in order of placement. After a confirmation or a reset the
        // document therefore has no stakes.
        lastGeneratedJson = BrelkoStakesDocument.Build(activeBets.Values.OrderBy(b => b.sequence));
        _betFile?.Write(lastGeneratedJson);
        _ = reason;
    }

    private void ShowToast(string text, float seconds) => Toast?.Invoke(text, seconds);
}
