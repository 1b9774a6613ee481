/*
 * Checks how a ticket book follows the server's list, keeps accounts apart and survives unreadable
 * stored text, then covers which answers settle a ticket and how a ticket prints. Each book reads
 * and writes the preferences store, so the constructor opens that store on a temporary file before
 * a test creates a book. Several tests build a second book for the same account to see what was
 * really stored.
 */
using Engine.Hosting;
using Engine.Storage;
using OrvikApp.Orvik;
using OrvikApp.Tests.Core;
using Ticket = OrvikApp.Orvik.Pv3TicketBook.Ticket;

namespace OrvikApp.Tests.Orvik;

public sealed class Pv3TicketBookTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public Pv3TicketBookTests()
    {
        // xUnit creates a new instance for each test case, so each case starts with a world and a
        // preferences file of its own.
        new EngineWorld().MakeCurrent();
        Prefs.Open(_folder.File("prefs.json"));
    }

    public void Dispose()
    {
        _folder.Dispose();
    }

    /// <summary>
    /// A ticket counts as won only if it is settled with a reward above zero: (true, 500) is a
    /// winner, (true, 0) is lost, and the defaults give an open ticket.
    /// </summary>
    private static Ticket Listed(string id, bool settled = false, long reward = 0, int round = 7) =>
        new() { ticketId = id, roundNumber = round, settled = settled, won = settled && reward > 0, reward = reward };

    /// <summary>
    /// Renders the book in its own order, for example "A:500 B:90", so the comparisons check order
    /// as well as content.
    /// </summary>
    private static string State(Pv3TicketBook book) =>
        string.Join(" ", book.Tickets.Select(t => t.ticketId + (t.won ? ":" + t.reward : t.settled ? ":lost" : ":open")));

    public static TheoryData<string, string[], Ticket[], bool, string> Reconciles => new()
    {
        // name, in the book, server's unscanned list, truncated, book after
        { "each winner gets its own reward", ["A", "B"], [Listed("A", true, 500), Listed("B", true, 90)], false, "A:500 B:90" },
        { "lost tickets go, open ones stay", ["A", "B"], [Listed("A", true, 0), Listed("B")], false, "B:open" },
        { "paid or unknown tickets go", ["A", "B"], [Listed("B")], false, "B:open" },
        { "a ticket the book missed comes in", [], [Listed("X", true, 300)], false, "X:300" },
        { "a cut-short list drops nothing unlisted", ["A"], [], true, "A:open" },
    };

    [Theory]
    [MemberData(nameof(Reconciles))]
    public void Reconciling_follows_the_server(string _, string[] mine, Ticket[] listed, bool truncated, string after)
    {
        var book = new Pv3TicketBook("NB10000001");
        foreach (var id in mine) book.Add(id, 7);

        // The first argument holds the ids known when the list was requested; here that is the
        // whole book.
        book.Reconcile(mine.ToHashSet(), listed, truncated);

        Assert.Equal(after, State(book));
        // A fresh book has only the store to read from, so this proves that the result was saved.
        Assert.Equal(after, State(new Pv3TicketBook("NB10000001")));
    }

    [Fact]
    public void A_ticket_bought_while_the_list_was_on_its_way_is_kept()
    {
        var book = new Pv3TicketBook("NB10000001");
        book.Add("OLD", 7);
        // ToHashSet fixes the ids at this moment. A lazy query would pick up NEW as well, and the
        // test would lose its point: neither ticket is listed, and only the one asked about may
        // go.
        var asked = book.Tickets.Select(t => t.ticketId).ToHashSet();
        book.Add("NEW", 7);

        book.Reconcile(asked, [], truncated: false);

        Assert.Equal("NEW:open", State(book));
    }

    [Fact]
    public void Scanning_one_winner_leaves_the_other_winners_rewards()
    {
        var book = new Pv3TicketBook("NB10000001");
        // Nothing was asked about, so both tickets enter through the list; the rewards add up to
        // 590 before the removal and to 90 after it.
        book.Reconcile(new HashSet<string>(), [Listed("A", true, 500), Listed("B", true, 90)], false);

        book.Remove("A");

        Assert.Equal(90, book.PendingReward);
        Assert.Equal(["B"], book.WinningTicketIds());
    }

    [Fact]
    public void Each_account_has_its_own_book_and_a_corrupt_one_is_kept_aside()
    {
        new Pv3TicketBook("NB10000001").Add("A", 1);
        new Pv3TicketBook("NB10000002").Add("B", 1);
        Assert.Equal("A:open", State(new Pv3TicketBook("NB10000001")));
        Assert.Equal("B:open", State(new Pv3TicketBook("NB10000002")));

        // The text breaks off in the middle of a ticket, so it cannot be parsed.
        Prefs.SetString(Pv3TicketBook.PrefsKeyPrefix + "NB10000001", "{\"tickets\": [ {\"ticketId\": 12");
        var fresh = new Pv3TicketBook("NB10000001");

        Assert.Empty(fresh.Tickets);
        Assert.StartsWith("{\"tickets\"", Prefs.GetString(Pv3TicketBook.PrefsKeyPrefix + "NB10000001.corrupt"));
    }

    /// <summary>
    /// The 4xx range is not one class: 403 and 404 settle the matter, while 408, 409 and 429 leave
    /// the ticket in place.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(403, true)]
    [InlineData(404, true)]
    [InlineData(409, false)]
    [InlineData(408, false)]
    [InlineData(429, false)]
    [InlineData(503, false)]
    [InlineData(0, false)]
    public void Only_a_definitive_answer_drops_a_ticket(int status, bool drops) =>
        Assert.Equal(drops, Pv3Tickets.IsDefinitive(status));

    [Fact]
    public void A_ticket_prints_its_bets_two_a_line_and_its_id_as_a_barcode()
    {
        var ticket = new Pv3Ticket { TicketId = "927357651246", RoundNumber = 12, TicketTime = new DateTime(2026, 3, 7, 13, 5, 9), Bets = [(7, 100), (0, 50), (3, 25)] };
        var lines = ticket.Lines();

        // 100 + 50 + 25 = 175. Three bets fill one line of two and leave the last alone on the
        // next.
        Assert.Equal("TOTAL : 175", lines[3]);
        Assert.Equal("TIME  : 2026-03-07 01:05:09 PM", lines[2]);
        Assert.Equal("No 7       100  No 0        50", lines[5]);
        Assert.Equal("No 3        25", lines[6]);
        // Goes the full way round: the ticket is rendered from its printer bytes and the barcode
        // is decoded from the result.
        Assert.Equal("927357651246", Printing.ReceiptPreviewDecodeTests.Decode(OrvikApp.Tamsel.EscPosRenderer.Render(ticket.ToEscPos())));
    }
}
