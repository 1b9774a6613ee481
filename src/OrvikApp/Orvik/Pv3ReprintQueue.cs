using System.Globalization;
using System.Text.Json;
using Engine.Logging;
using Engine.Storage;

namespace OrvikApp.Orvik;

/// <summary>
/// The account's tickets that did not come out of the printer, beside its ticket book, so REPRINT
/// still has them after a restart. A ticket leaves when it prints or the server has settled it.
/// </summary>
public sealed class Pv3ReprintQueue
{
    public const string PrefsKeyPrefix = "pv3_reprint_";

    private readonly List<Entry> _entries;

    public Pv3ReprintQueue(string accountNumber)
    {
        Key = PrefsKeyPrefix + accountNumber;
        _entries = Load(Key);
    }

    public string Key { get; }

    public int Count => _entries.Count;

    /// <summary>The waiting tickets, oldest first, each with why it did not print.</summary>
    public IReadOnlyList<(Pv3Ticket Ticket, string Error)> Waiting => _entries.Select(e => (ToTicket(e), e.error)).ToList();

    public bool Contains(string ticketId) => _entries.Exists(e => e.ticketId == ticketId);

    /// <summary>Queues the ticket, or updates why it did not print when it is queued already.</summary>
    public void Add(Pv3Ticket ticket, string error)
    {
        if (string.IsNullOrEmpty(ticket.TicketId)) return;
        if (_entries.Find(e => e.ticketId == ticket.TicketId) is { } queued) queued.error = error;
        else _entries.Add(FromTicket(ticket, error));
        Save();
    }

    public void Remove(string ticketId)
    {
        if (_entries.RemoveAll(e => e.ticketId == ticketId) > 0) Save();
    }

    /// <summary>Drops the tickets that <paramref name="stillOpen"/> says need no paper any more.</summary>
    public void Keep(Func<string, bool> stillOpen)
    {
        if (_entries.RemoveAll(e => !stillOpen(e.ticketId)) > 0) Save();
    }

    private void Save()
    {
        Prefs.SetString(Key, JsonSerializer.Serialize(_entries));
        Prefs.Save();
    }

    private static List<Entry> Load(string key)
    {
        string text = Prefs.GetString(key, "");
        if (text.Length == 0) return [];
        try
        {
            var entries = JsonSerializer.Deserialize<List<Entry>>(text);
            if (entries is null || entries.Exists(e => e is null || string.IsNullOrEmpty(e.ticketId) || e.bets is null))
                throw new JsonException("no ticket list");
            return entries;
        }
        catch (JsonException e)
        {
            Log.Warning("[Pv3ReprintQueue] Saved reprints unreadable: " + e.Message);
            Prefs.DeleteKey(key);
            Prefs.Save();
            return [];
        }
    }

    private static Entry FromTicket(Pv3Ticket t, string error) => new()
    {
        ticketId = t.TicketId,
        roundNumber = t.RoundNumber,
        ticketTime = t.TicketTime.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
        bets = t.Bets.Select(b => new[] { b.Number, b.Amount }).ToList(),
        error = error,
    };

    private static Pv3Ticket ToTicket(Entry e) => new()
    {
        TicketId = e.ticketId,
        RoundNumber = e.roundNumber,
        TicketTime = DateTime.TryParseExact(e.ticketTime, "yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var at) ? at : default,
        Bets = e.bets.Where(b => b is { Length: 2 } && b[0] is >= 0 and <= 9 && b[1] > 0).Select(b => ((int)b[0], b[1])).ToList(),
    };

    /// <summary>One waiting ticket as stored: what its paper shows, and why it did not print.</summary>
    public sealed class Entry
    {
        public string ticketId { get; set; } = "";
        public int roundNumber { get; set; }
        public string ticketTime { get; set; } = "";
        public List<long[]> bets { get; set; } = [];
        public string error { get; set; } = "";
    }
}
