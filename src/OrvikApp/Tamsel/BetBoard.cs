/*
 * Adds, doubles and repeats raise only the pending amounts, and each first asks Room how much the
 * slot still takes, so a request may be filled in part. CommitPending then moves the pending chips
 * to placed, and Settle ends the round by returning the winning stake and emptying both. The cost
 * methods run the same sums without changing anything, so a caller can compare the price with a
 * balance first. Public methods take symbols 1-12, except Room, which takes the zero-based slot.
 */
namespace Tamsel;

/// <summary>
/// The stakes on the twelve symbols: chips not sent yet (pending), stakes committed on this board
/// (placed) and the record that "repeat" stakes again. Every slot is capped at <see cref="MaxPerSymbol"/>
/// for pending and placed together.
/// </summary>
public sealed class BetBoard
{
    public const int SymbolCount = 12;

    /// <summary>
    /// All three arrays are indexed by symbol minus one, and their amounts stay at zero or above
    /// because every write clamps or filters its input.
    /// </summary>
    private readonly int[] m_Pending = new int[SymbolCount];
    private readonly int[] m_Placed = new int[SymbolCount];
    private readonly int[] m_LastRound = new int[SymbolCount];

    public int MaxPerSymbol { get; set; } = 100000;

    /// <summary>
    /// Raised after the arrays hold their new values, so a handler can read the totals directly.
    /// Bulk changes raise it once, not per slot.
    /// </summary>
    public event Action? Changed;

    public static int Index(int symbol)
    {
        if (!TamselSymbols.IsValid(symbol))
            throw new ArgumentOutOfRangeException(nameof(symbol), symbol, "Symbols are numbered 1-12.");
        return symbol - 1;
    }

    public int GetPending(int symbol) => m_Pending[Index(symbol)];
    public int GetPlaced(int symbol) => m_Placed[Index(symbol)];
    public int GetLastRound(int symbol) => m_LastRound[Index(symbol)];
    /// <summary>
    /// Widened to long before adding, since two int amounts could overflow.
    /// </summary>
    public long GetTotal(int symbol)
    {
        var i = Index(symbol);
        return (long)m_Pending[i] + m_Placed[i];
    }

    public long PendingTotal => Sum(m_Pending);
    public long PlacedTotal => Sum(m_Placed);
    public long LastRoundTotal => Sum(m_LastRound);
    public long BoardTotal => PendingTotal + PlacedTotal;

    /// <summary>
    /// SetPlaced does not apply the cap and MaxPerSymbol can be lowered later, so the difference
    /// may be negative; it then counts as no room. With a cap of 100, 30 pending and 20 placed, 50
    /// is left.
    /// </summary>
    public int Room(int i) => (int)Math.Max(0L, (long)MaxPerSymbol - m_Pending[i] - m_Placed[i]);

    /// <summary>
    /// Returns what was really added, which is less than asked when the slot is nearly full and 0
    /// when it is full.
    /// </summary>
    public int Add(int symbol, int amount)
    {
        if (amount <= 0)
            return 0;
        var i = Index(symbol);
        var added = Math.Min(amount, Room(i));
        if (added <= 0)
            return 0;
        m_Pending[i] += added;
        Changed?.Invoke();
        return added;
    }

    /// <summary>
    /// The predicate receives the symbol number, not the slot. The result equals what AddWhere
    /// would add to the same board.
    /// </summary>
    public long CostWhere(Func<int, bool> predicate, int amount)
    {
        if (amount <= 0)
            return 0;
        long cost = 0;
        for (var s = 1; s <= SymbolCount; s++)
            if (predicate(s))
                cost += Math.Min(amount, Room(s - 1));
        return cost;
    }

    public long AddWhere(Func<int, bool> predicate, int amount)
    {
        if (amount <= 0)
            return 0;
        long added = 0;
        for (var s = 1; s <= SymbolCount; s++)
        {
            if (!predicate(s))
                continue;
            var part = Math.Min(amount, Room(s - 1));
            if (part <= 0)
                continue;
            m_Pending[s - 1] += part;
            added += part;
        }
        if (added > 0)
            Changed?.Invoke();
        return added;
    }

    /// <summary>
    /// Takes back pending chips only; placed stakes stay. Asking for 50 with 30 pending removes 30,
    /// and a negative amount removes nothing.
    /// </summary>
    public int Remove(int symbol, int amount)
    {
        var i = Index(symbol);
        var removed = Math.Clamp(amount, 0, m_Pending[i]);
        if (removed <= 0)
            return 0;
        m_Pending[i] -= removed;
        Changed?.Invoke();
        return removed;
    }

    public bool ClearPending(int symbol)
    {
        var i = Index(symbol);
        if (m_Pending[i] == 0)
            return false;
        m_Pending[i] = 0;
        Changed?.Invoke();
        return true;
    }

    public bool ClearPending()
    {
        if (PendingTotal == 0)
            return false;
        Array.Clear(m_Pending);
        Changed?.Invoke();
        return true;
    }

    public long DoubleCost()
    {
        long cost = 0;
        for (var i = 0; i < SymbolCount; i++)
            cost += Math.Min((long)m_Pending[i] + m_Placed[i], Room(i));
        return cost;
    }

    /// <summary>
    /// Doubles pending and placed together, but the extra goes into pending because it still has to
    /// be sent. With a cap of 100, 40 pending and 20 placed, only 40 of the wanted 60 fit, leaving
    /// 80 pending.
    /// </summary>
    public long Double()
    {
        long added = 0;
        for (var i = 0; i < SymbolCount; i++)
        {
            var part = (int)Math.Min((long)m_Pending[i] + m_Placed[i], Room(i));
            m_Pending[i] += part;
            added += part;
        }
        if (added > 0)
            Changed?.Invoke();
        return added;
    }

    public long RepeatCost()
    {
        long cost = 0;
        for (var i = 0; i < SymbolCount; i++)
            cost += Math.Min(m_LastRound[i], Room(i));
        return cost;
    }

    /// <summary>
    /// Adds the record on top of what is already staked, cut to each slot's room, and leaves the
    /// record itself in place.
    /// </summary>
    public long Repeat()
    {
        long added = 0;
        for (var i = 0; i < SymbolCount; i++)
        {
            var part = Math.Min(m_LastRound[i], Room(i));
            if (part <= 0)
                continue;
            m_Pending[i] += part;
            added += part;
        }
        if (added > 0)
            Changed?.Invoke();
        return added;
    }

    /// <summary>The unsent chips, ascending by symbol, empty slots left out.</summary>
    public SortedDictionary<int, int> GetPendingSlip()
    {
        var slip = new SortedDictionary<int, int>();
        for (var i = 0; i < SymbolCount; i++)
            if (m_Pending[i] > 0)
                slip[i + 1] = m_Pending[i];
        return slip;
    }

    /// <summary>
    /// The total per slot stays the same, so the cap needs no new check here.
    /// </summary>
    public long CommitPending()
    {
        long committed = 0;
        for (var i = 0; i < SymbolCount; i++)
        {
            m_Placed[i] += m_Pending[i];
            committed += m_Pending[i];
            m_Pending[i] = 0;
        }
        if (committed > 0)
            Changed?.Invoke();
        return committed;
    }

    /// <summary>
    /// Overwrites the placed stake instead of adding to it, and raises Changed even when the amount
    /// is the same.
    /// </summary>
    public void SetPlaced(int symbol, int amount)
    {
        m_Placed[Index(symbol)] = Math.Max(0, amount);
        Changed?.Invoke();
    }

    /// <summary>The record holds the latest slip only, not the sum of a round's slips.</summary>
    public void RememberForRepeat(IReadOnlyDictionary<int, int>? slip)
    {
        // A null slip keeps the old record, while an empty one clears it.
        if (slip is null)
            return;
        Array.Clear(m_LastRound);
        foreach (var (symbol, amount) in slip)
            if (TamselSymbols.IsValid(symbol) && amount > 0)
                m_LastRound[symbol - 1] = amount;
    }

    public int Settle(int winningSymbol)
    {
        // The stake must be read before the arrays are cleared below. An invalid symbol gives 0
        // but still ends the round.
        var stake = TamselSymbols.IsValid(winningSymbol) ? m_Placed[winningSymbol - 1] : 0;
        // A round without placed stakes leaves the repeat record as it was.
        if (PlacedTotal > 0)
            Array.Copy(m_Placed, m_LastRound, SymbolCount);
        Array.Clear(m_Placed);
        Array.Clear(m_Pending);
        Changed?.Invoke();
        return stake;
    }

    /// <summary>
    /// Empties the board without touching the repeat record, so Repeat still works afterwards.
    /// </summary>
    public void Reset()
    {
        Array.Clear(m_Placed);
        Array.Clear(m_Pending);
        Changed?.Invoke();
    }

    public static long Sum(int[] array)
    {
        long sum = 0;
        foreach (var v in array)
            sum += v;
        return sum;
    }
}
