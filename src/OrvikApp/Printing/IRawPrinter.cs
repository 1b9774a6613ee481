namespace OrvikApp.Tamsel;

/// <summary>
/// The machine's printer access: its print queues, their default, and raw jobs. Calls run on a worker
/// thread, never on the main loop.
/// </summary>
public interface IRawPrinter
{
    /// <summary>False where this build cannot print at all.</summary>
    bool IsSupported { get; }

    /// <summary>
    /// The queues' names in the system's order; empty when there are none (also when the machine has no
    /// print system). Throws <see cref="IOException"/> when the print system is there but cannot be asked.
    /// </summary>
    Task<IReadOnlyList<string>> InstalledPrintersAsync(CancellationToken ct);

    /// <summary>
    /// The queues as <see cref="InstalledPrintersAsync"/> lists them, or why they cannot be listed
    /// (<c>Failure</c>); every ticket asks, so a print system that is down may say so without throwing.
    /// </summary>
    async Task<(IReadOnlyList<string> Printers, string? Failure)> ListPrintersAsync(CancellationToken ct)
    {
        try
        {
            return (await InstalledPrintersAsync(ct).ConfigureAwait(false), null);
        }
        catch (IOException e)
        {
            return ([], e.Message);
        }
    }

    Task<string?> DefaultPrinterAsync(CancellationToken ct);

    /// <summary>
    /// Sends <paramref name="data"/> unchanged and completes once the printer has taken all of it (a
    /// queue's job completed, a socket or device written and closed). Throws with a message the player
    /// can read when it did not print, also when <paramref name="timeout"/> passed first.
    /// </summary>
    Task SendAsync(string printer, string jobName, byte[] data, TimeSpan timeout, CancellationToken ct);
}
