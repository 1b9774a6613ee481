using System.Globalization;
using System.Text;
using OrvikApp.Tamsel;

namespace OrvikApp.Orvik;

/// <summary>One printed ticket of the ticket mode: the bid as the server accepted it, with its ticket id as a barcode.</summary>
public sealed class Pv3Ticket
{
    public const string Title = "For Amusement Only";
    public const string GameName = "ORVIK 3";
    private const string Rule = "--------------------------------";

    public string TicketId { get; init; } = "";
    public int RoundNumber { get; init; }
    public DateTime TicketTime { get; init; }

    /// <summary>Wheel number and amount, in bid order.</summary>
    public IReadOnlyList<(int Number, long Amount)> Bets { get; init; } = [];

    public long Total => Bets.Sum(b => b.Amount);

    public List<string> Lines()
    {
        var lines = new List<string>
        {
            "GAME  : " + GameName,
            "ROUND : " + RoundNumber.ToString(CultureInfo.InvariantCulture),
            "TIME  : " + TicketTime.ToString("yyyy-MM-dd hh:mm:ss tt", CultureInfo.InvariantCulture),
            "TOTAL : " + Total.ToString(CultureInfo.InvariantCulture),
            Rule,
        };
        for (int i = 0; i < Bets.Count; i += 2)
        {
            string line = Cell(Bets[i]) + (i + 1 < Bets.Count ? Cell(Bets[i + 1]).TrimEnd() : "");
            lines.Add(line.TrimEnd());
        }
        lines.Add(Rule);
        return lines;
    }

    /// <summary>"No 7", spaces, "100", two spaces: 14 columns before the gap, so two fill a line.</summary>
    public static string Cell((int Number, long Amount) bet)
    {
        string name = "No " + bet.Number.ToString(CultureInfo.InvariantCulture);
        string amount = bet.Amount.ToString(CultureInfo.InvariantCulture);
        return name + new string(' ', Math.Max(1, 14 - amount.Length - name.Length)) + amount + "  ";
    }

    public string ToPlainText()
    {
        var text = new StringBuilder();
        text.Append(Title).Append('\n');
        foreach (var line in Lines()) text.Append(line).Append('\n');
        text.Append("[BARCODE]\n").Append(TicketId).Append('\n');
        return text.ToString();
    }

    /// <summary>The printer bytes; throws <see cref="ArgumentException"/> for an id that cannot be a barcode on the paper.</summary>
    public byte[] ToEscPos()
    {
        var w = new EscPosWriter().Initialize().FontA().Align(EscPosWriter.Alignment.Center).Bold(true)
            .Line(Title).Line(GameName).Bold(false).Align(EscPosWriter.Alignment.Left);
        foreach (var line in Lines()) w.Line(line);
        w.Feed(1);
        if (TicketId.Length > 0)
        {
            w.Align(EscPosWriter.Alignment.Center).Code128Fitted(TicketId, 80, 360);
            w.Line(TicketId).Align(EscPosWriter.Alignment.Left);
        }
        return w.Feed(4).PartialCut().ToArray();
    }
}
