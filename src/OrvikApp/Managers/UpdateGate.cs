using Engine.Hosting;
using Engine.Logging;

namespace OrvikApp.Managers;

/// <summary>
/// Where the splash finds the update gate. The self-updater registers itself here when it exists;
/// without one, and whenever the check fails, the start is not blocked.
/// </summary>
public static class UpdateGate
{
    private static readonly WorldLocal<IUpdateGate?> _current = new();

    public static IUpdateGate? Current
    {
        get => _current.Value;
        set => _current.Value = value;
    }

    public static async Task<bool> GateAsync(string baseUrl, Action onContinue, CancellationToken cancellation)
    {
        var gate = Current;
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
