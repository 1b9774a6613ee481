namespace OrvikApp.Tamsel;

/// <summary>One accepted bet as its receipt shows it; times are whole seconds.</summary>
public sealed record TamselTicket(long RoundNumber, DateTime DrawTime, DateTime PlacedAt, string TicketId, IReadOnlyDictionary<int, int> Slip)
{
    public long Total => Slip.Values.Sum(v => (long)v);
}
