namespace OrvikApp.Operator;

/// <summary>
/// The box's own facts and actions for the operator screen, from the program that runs it. Reads are
/// cheap enough for twice a second; anything slower is asynchronous.
/// </summary>
public interface IOperatorDesk
{
    /// <summary>The version (with its commit when known), as the operator reports it to support.</summary>
    string Version { get; }

    /// <summary>What kind of build and when it was made.</summary>
    string Build { get; }

    /// <summary>Free bytes on the data folder's disk; null when the system does not say.</summary>
    long? FreeSpaceBytes { get; }

    /// <summary>The receipt printer as chosen in the settings, or how it is chosen.</summary>
    string PrinterChoice { get; }

    /// <summary>A short state of that printer ("ready", "not answering", ...); never throws.</summary>
    Task<string> PrinterStateAsync(CancellationToken cancellation);

    /// <summary>Starts the terminal again, with the same settings.</summary>
    void Restart();

    /// <summary>Ends the program: the one way out of a kiosk.</summary>
    void QuitToDesktop();
}
