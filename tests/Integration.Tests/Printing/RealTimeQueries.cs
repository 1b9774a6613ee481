namespace Integration.Tests.Printing;

/// <summary>
/// Reads a byte stream as a receipt printer does: real-time status queries (DLE EOT n) are taken out
/// of the job and answered from <see cref="Status"/> (printer, offline cause, paper), when it is set.
/// </summary>
public sealed class RealTimeQueries
{
    private int _held;

    public byte[]? Status { get; set; }

    /// <summary>One byte in: the job bytes it lets through, and the answer to a query it completed (null for none).</summary>
    public (byte[] Job, byte? Answer, bool Query) Feed(byte c)
    {
        if (_held == 0 && c == 0x10) return Hold(1);
        if (_held == 1 && c == 0x04) return Hold(2);
        if (_held == 2 && c is >= 1 and <= 4)
        {
            _held = 0;
            byte? answer = Status is { } s ? c switch { 1 => s[0], 2 => s[1], _ => s[2] } : null;
            return ([], answer, true);
        }
        byte[] released = new byte[] { 0x10, 0x04 }[.._held];
        _held = 0;
        if (c == 0x10)
        {
            _held = 1;
            return (released, null, false);
        }
        return ([.. released, c], null, false);
    }

    private (byte[], byte?, bool) Hold(int held)
    {
        _held = held;
        return ([], null, false);
    }
}
