/*
 * Envelope of the winning balance; data stays null when the answer omits it, which differs from
 * zero figures.
 */
namespace OrvikApp.Orvik;

public sealed class WinningBalanceResponse
{
    public bool success { get; set; }
    public string? message { get; set; }
    public WinningBalanceData? data { get; set; }
}
