/*
 * Answer to a posted ticket id; TAKE counts amount only when success and won are true and
 * alreadyScanned is false.
 */
namespace OrvikApp.Orvik;

public sealed class Pv3ScanResponse
{
    public bool success { get; set; }
    public string? message { get; set; }
    public bool won { get; set; }
    public long amount { get; set; }
    public bool alreadyScanned { get; set; }
}
