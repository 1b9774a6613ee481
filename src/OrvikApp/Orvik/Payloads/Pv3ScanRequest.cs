/*
 * Body that Pv3Tickets posts to ScanPath, for a scanned code and for TAKE alike.
 */
namespace OrvikApp.Orvik;

public sealed class Pv3ScanRequest
{
    public string ticketId { get; set; } = "";
}
