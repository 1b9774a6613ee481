namespace OrvikApp.Orvik;

public sealed class PlaceBidResponse
{
    public string? message { get; set; }
    public string? ticketId { get; set; }
    public PlaceBidResponseData? data { get; set; }

    /// <summary>The ticket id at the top level or inside data; null when neither has one.</summary>
    public string? ResolveTicketId()
    {
        if (!string.IsNullOrEmpty(ticketId)) return ticketId;
        return string.IsNullOrEmpty(data?.ticketId) ? null : data.ticketId;
    }
}
