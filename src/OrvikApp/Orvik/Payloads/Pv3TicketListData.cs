/*
 * Carries the listed tickets; with truncated set, Pv3TicketBook.Reconcile keeps tickets the list
 * does not name.
 */
namespace OrvikApp.Orvik;

public sealed class Pv3TicketListData
{
    public List<Pv3TicketBook.Ticket>? tickets { get; set; }
    public bool truncated { get; set; }
}
