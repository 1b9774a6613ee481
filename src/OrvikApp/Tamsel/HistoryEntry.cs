namespace Tamsel;

/// <summary>One drawn result: the winning symbol and the local time of the draw.</summary>
public readonly struct HistoryEntry(int symbol, DateTime drawTime)
{
    public readonly int symbol = symbol;
    public readonly DateTime drawTime = drawTime;
}
