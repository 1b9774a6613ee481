using Engine.Logging;

namespace OrvikApp.Managers;

/// <summary>
/// Asks the update gate whether the start is blocked. Without a gate, and whenever the check fails,
/// it is not.
/// </summary>
public static class UpdateGate
{
    public static async Task<bool> GateAsync(IUpdateGate? gate, string baseUrl, Action onContinue, CancellationToken cancellation)
    {
        if (gate is null) return false;
        try
        {
            return await gate.GateAsync(baseUrl, onContinue, cancellation);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Warning("[Splash] update check failed, starting anyway: " + e.Message);
            return false;
        }
    }
}
