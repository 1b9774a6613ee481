namespace OrvikApp.Orvik;

/// <summary>The server's list of this account's unscanned tickets.</summary>
public sealed class Pv3TicketList
{
    public Pv3TicketListData? data { get; set; }
}
