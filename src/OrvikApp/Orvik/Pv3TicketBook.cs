using System.Text.Json;
using Engine.Logging;
using Engine.Storage;

namespace OrvikApp.Orvik;

/// <summary>
/// The tickets of one account on this terminal, kept in the preference store under the account
/// number, so one account has one book whatever was typed at login. A ticket leaves the book only on
/// the server's definitive word (paid, already scanned, lost, unknown, another account's).
/// </summary>
public sealed class Pv3TicketBook
{
    public const string PrefsKeyPrefix = "pv3_tickets_";

    private readonly Store _store;

    /// <summary>Opens the account's book; an unreadable one is set aside under "KEY.corrupt" and started anew.</summary>
    public Pv3TicketBook(string accountNumber)
    {
        Key = PrefsKeyPrefix + accountNumber;
        _store = Load(Key);
    }

    public string Key { get; }

    public IReadOnlyList<Ticket> Tickets => _store.tickets;

    /// <summary>What the won tickets will pay, each by its own reward.</summary>
    public long PendingReward => _store.tickets.Where(t => t.won).Sum(t => t.reward);

    public List<string> WinningTicketIds() => _store.tickets.Where(t => t.won && t.reward > 0).Select(t => t.ticketId).ToList();

    public bool Contains(string ticketId) => _store.tickets.Exists(t => t.ticketId == ticketId);

    public void Add(string ticketId, int roundNumber)
    {
        if (string.IsNullOrEmpty(ticketId) || Contains(ticketId)) return;
        _store.tickets.Add(new Ticket { ticketId = ticketId, roundNumber = roundNumber });
        Save();
    }

    public void Remove(string ticketId)
    {
        if (_store.tickets.RemoveAll(t => t.ticketId == ticketId) > 0) Save();
    }

    /// <summary>
    /// Puts the book right with the server's list of this account's unscanned tickets: winners get the
    /// server's reward, lost ones go, and tickets the book missed come in. Of the tickets the server
    /// did not list, only those in <paramref name="askedAbout"/> (in the book when the list was asked
    /// for) are dropped; a ticket bought since then is kept.
    /// </summary>
    public void Reconcile(IReadOnlyCollection<string> askedAbout, IReadOnlyList<Ticket> unscanned, bool truncated)
    {
        var listed = unscanned.Where(t => !string.IsNullOrEmpty(t.ticketId)).ToDictionary(t => t.ticketId);
        var kept = new List<Ticket>();
        foreach (var mine in _store.tickets)
        {
            if (!listed.TryGetValue(mine.ticketId, out var server))
            {
                if (truncated || !askedAbout.Contains(mine.ticketId)) kept.Add(mine);
                continue;
            }
            if (server.settled && !server.won) continue;
            kept.Add(Settled(mine.ticketId, server));
        }
        foreach (var server in listed.Values)
            if (!kept.Exists(t => t.ticketId == server.ticketId) && !(server.settled && !server.won)
                && !_store.tickets.Exists(t => t.ticketId == server.ticketId))
                kept.Add(Settled(server.ticketId, server));
        _store.tickets = kept;
        Save();
    }

    private static Ticket Settled(string id, Ticket server) => new()
    {
        ticketId = id,
        roundNumber = server.roundNumber,
        settled = server.settled,
        won = server.settled && server.won && server.reward > 0,
        reward = server.settled && server.won ? Math.Max(0, server.reward) : 0,
    };

    public void Save()
    {
        Prefs.SetString(Key, JsonSerializer.Serialize(_store));
        Prefs.Save();
    }

    private static Store Load(string key)
    {
        string text = Prefs.GetString(key, "");
        if (text.Length == 0) return new Store();
        try
        {
            var store = JsonSerializer.Deserialize<Store>(text);
            if (store?.tickets is null || store.tickets.Exists(t => t is null || string.IsNullOrEmpty(t.ticketId)))
                throw new JsonException("no ticket list");
            return store;
        }
        catch (JsonException e)
        {
            Log.Warning("[Pv3TicketBook] Saved tickets unreadable: " + e.Message);
            // Kept aside for an operator; the server's ticket list refills the book.
            Prefs.SetString(key + ".corrupt", text);
            Prefs.DeleteKey(key);
            Prefs.Save();
            return new Store();
        }
    }

    /// <summary>One ticket as the book and the server's list write it.</summary>
    public sealed class Ticket
    {
        public string ticketId { get; set; } = "";
        public int roundNumber { get; set; }
        public bool settled { get; set; }
        public bool won { get; set; }
        public long reward { get; set; }
    }

    public sealed class Store
    {
        public List<Ticket> tickets { get; set; } = [];
    }
}
