namespace OrvikApp.Core;

/// <summary>The receipt printer as the tables see it; the desktop program supplies the real one.</summary>
public interface IReceiptPrinter
{
    /// <summary>False when no printer is set up on this machine.</summary>
    bool IsAvailable { get; }

    /// <summary>Sends one finished job (printer bytes); the text says what went wrong, empty on success.</summary>
    Task<string> PrintAsync(ReadOnlyMemory<byte> job, CancellationToken cancellationToken);
}
