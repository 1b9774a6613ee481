using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;

namespace OrvikApp.Core;

/// <summary>The forced-logout popup's five-second countdown; added to the popup when it is shown.</summary>
public sealed class ForceLogoutUIManager : Behaviour
{
    public const string TimeInfoTextName = "TimeInfoText (Legacy) (1)";
    public const int CountdownSeconds = 5;

    /// <summary>The countdown label; null when the popup has none.</summary>
    public Action<string>? timeInfoText;

    public void Init(string message)
    {
        try
        {
            timeInfoText = FindLabel();
            if (timeInfoText is null) Log.Warning("TimeInfoText not found!");
        }
        catch (Exception e)
        {
            Log.Error("Error mapping UI Texts: " + e.Message);
        }
        StartRoutine(Countdown);
    }

    private Action<string>? FindLabel() => null;

    private async Task Countdown(CancellationToken destroyed)
    {
        for (int i = CountdownSeconds; i >= 1; i--)
        {
            timeInfoText?.Invoke("LOG OUT IN " + i + "...");
            Log.Info("Tick: " + i);
            // Unscaled: a game may have slowed or stopped its clock, the logout must still come.
            await Wait.SecondsUnscaled(1f, destroyed);
        }
        Log.Info("5 Seconds passed. Firing native GS log out.");
        GS.instance?.ExecuteForceLogout();
        Objects.Destroy(gameObject);
    }
}
