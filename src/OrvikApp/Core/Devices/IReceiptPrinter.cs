namespace OrvikApp.Core;

/// <summary>The receipt printer as the tables see it; the desktop program supplies the real one.</summary>
public interface IReceiptPrinter
{
    /// <summary>False when nothing can print on this machine (not even the on-screen preview).</summary>
    bool IsAvailable { get; }

    /// <summary>Sends one finished job (printer bytes); the text says what went wrong, empty once it printed.</summary>
    Task<string> PrintAsync(ReadOnlyMemory<byte> job, CancellationToken cancellationToken);

    /// <summary>
    /// Keeps the receipt as "<paramref name="lastReceiptName"/>.txt" and ".bin" in the data folder, then
    /// prints it and says where it went.
    /// </summary>
    Task<ReceiptPrintOutcome> PrintAsync(string jobName, string plainText, ReadOnlyMemory<byte> job, string lastReceiptName, CancellationToken cancellationToken);
}
