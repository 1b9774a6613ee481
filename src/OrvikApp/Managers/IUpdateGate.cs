namespace OrvikApp.Managers;

/// <summary>Decides at start-up whether the terminal must update before the lobby may open.</summary>
public interface IUpdateGate
{
    /// <summary>
    /// True when the start is blocked: the update dialog is showing and calls <paramref name="onContinue"/>
    /// itself when the player may go on.
    /// </summary>
    Task<bool> GateAsync(string baseUrl, Action onContinue, CancellationToken cancellation);
}
