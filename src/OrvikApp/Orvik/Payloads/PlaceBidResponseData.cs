/*
 * Nested part of a bid's answer, whose ticketId PlaceBidResponse.ResolveTicketId uses when the
 * top-level one is empty.
 */
namespace OrvikApp.Orvik;

public sealed class PlaceBidResponseData
{
    public string? ticketId { get; set; }
    public int? roundNumber { get; set; }
}
