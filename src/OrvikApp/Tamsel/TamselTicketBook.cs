using System.Text.Json;
using Engine.Logging;
using Engine.Storage;

namespace OrvikApp.Tamsel;

/// <summary>
/// This terminal's accepted bets of one account, with whether each ticket is on paper. Only a ticket that
/// really printed is paid by its scan; every other win is claimed here. Kept in the preference store under
/// the account number, so a bet accepted just before a restart is still known (and can be reprinted) after it.
/// </summary>
public sealed class TamselTicketBook
{
    public const string PrefsKeyPrefix = "Tamsel.Tickets.";
    /// <summary>The oldest entries go first beyond this; a book never grows without bound.</summary>
    public const int Capacity = 200;

    public enum TicketState { NoPrint = 0, AwaitingPrint = 1, Printed = 2 }

    public sealed class Entry
    {
        public string ticketId { get; set; } = "";
        public string platform { get; set; } = "";
        public long round { get; set; }
        public DateTime drawTime { get; set; }
        public DateTime placedAt { get; set; }
        public Dictionary<int, int> slip { get; set; } = [];
        public TicketState state { get; set; }
        /// <summary>The ticket's win once its round is known; null while it is not.</summary>
        public long? win { get; set; }

        public TamselTicket ToTicket() => new(round, drawTime, placedAt, ticketId, new SortedDictionary<int, int>(slip));
    }

    private List<Entry> _entries = [];

    /// <summary>The preference key; null while the account is not known (the book then lives in memory).</summary>
    public string? Key { get; private set; }

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Tickets whose paper is out: their wins wait for the scan.</summary>
    public bool HasPrinted => _entries.Exists(e => e.state == TicketState.Printed);

    public IEnumerable<Entry> AwaitingPrint => _entries.Where(e => e.state == TicketState.AwaitingPrint);

    public Entry? Find(string ticketId) => _entries.Find(e => e.ticketId == ticketId);

    /// <summary>Opens the account's stored book and keeps what was recorded before the account was known.</summary>
    /// <returns>The entries that came from the store (bets of an earlier run).</returns>
    public IReadOnlyList<Entry> Open(string accountNumber)
    {
        var key = PrefsKeyPrefix + accountNumber;
        if (key == Key)
            return [];
        var earlier = _entries;
        Key = key;
        _entries = Load(key);
        var stored = _entries.ToList();
        foreach (var e in earlier)
            if (Find(e.ticketId) is null)
                _entries.Add(e);
        Save();
        return stored;
    }

    public void Add(Entry entry)
    {
        if (string.IsNullOrEmpty(entry.ticketId) || Find(entry.ticketId) is not null)
            return;
        _entries.Add(entry);
        if (_entries.Count > Capacity)
            _entries.RemoveRange(0, _entries.Count - Capacity);
        Save();
    }

    public void SetState(string ticketId, TicketState state)
    {
        if (Find(ticketId) is { } e && e.state != state)
        {
            e.state = state;
            Save();
        }
    }

    public void Remove(string ticketId)
    {
        if (_entries.RemoveAll(e => e.ticketId == ticketId) > 0)
            Save();
    }

    public void RemoveWhere(Predicate<Entry> match)
    {
        if (_entries.RemoveAll(match) > 0)
            Save();
    }

    /// <summary>Sets each ticket's win of a round whose winner is known; a losing ticket has nothing left to pay.</summary>
    public void Settle(string platform, long round, int winner, long multiplier)
    {
        var changed = false;
        foreach (var e in _entries.Where(e => e.platform == platform && e.round == round && e.win is null))
        {
            e.win = e.slip.GetValueOrDefault(winner) * multiplier;
            changed = true;
        }
        if (changed)
            Save();
    }

    private void Save()
    {
        if (Key is null)
            return;
        Prefs.SetString(Key, JsonSerializer.Serialize(_entries));
        Prefs.Save();
    }

    // Our own file, but read as outside input: a damaged book starts empty and bad entries are skipped.
    private static List<Entry> Load(string key)
    {
        var text = Prefs.GetString(key);
        if (text.Length == 0)
            return [];
        try
        {
            var list = JsonSerializer.Deserialize<List<Entry>>(text) ?? [];
            return list.Where(e => e is not null && e.ticketId is { Length: > 0 and <= 64 } && e.slip is not null
                && e.slip.All(s => global::Tamsel.TamselSymbols.IsValid(s.Key) && s.Value > 0)
                && Enum.IsDefined(e.state) && e.win is null or >= 0).TakeLast(Capacity).ToList();
        }
        catch (JsonException ex)
        {
            Log.Warning("[Tamsel] ticket book unreadable, started anew: " + ex.Message);
            return [];
        }
    }
}
