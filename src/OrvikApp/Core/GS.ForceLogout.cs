/*
 * Ends a session that has moved to another device, in two stages, each guarded by its own flag.
 * HandleForceLogout takes the first flag and shows the popup, whose ForceLogoutUIManager counts
 * down and then calls ExecuteForceLogout for the teardown and the return to the Dash scene.
 * CheckStillThisDevice enters the same path from a profile reply. Both flags stay set after the
 * logout until SaveLoginData stores a new session and clears them.
 */
using Engine.Logging;
using Engine.Platform;
using Engine.Scenes;
using Engine.Timing;
using OrvikApp.UI;

namespace OrvikApp.Core;

public sealed partial class GS
{
    public const string DefaultForceLogoutMessage = "You have been logged out because this account signed in on another device.";
    public const string DeviceChangedMessage = "Your account has been logged in on a new device. You have been logged out from this device.";

    /// <summary>Highest sorting order: the countdown shows over every screen.</summary>
    public const int ForceLogoutSortingOrder = 32767;

    /// <summary>Every forced logout enters here, whatever its source. Main thread only.</summary>
    public void HandleForceLogout(ForceLogoutData? data)
    {
        // A repeat during the countdown would otherwise put up a second popup with its own
        // countdown.
        if (isForceLogoutInProgress)
        {
            GameLog.Log("Force logout already in progress - ignoring duplicate event.");
            return;
        }
        isForceLogoutInProgress = true;

        string message = string.IsNullOrEmpty(data?.message) ? DefaultForceLogoutMessage : data.message;
        Log.Warning("Logged in from a new device! " + message);

        var popup = _forceLogoutPopupTemplate?.Instantiate(gameObject);
        // Without a popup no countdown would ever call ExecuteForceLogout, so the session ends at
        // once.
        if (popup is null)
        {
            Log.Warning("[GS] forced-logout popup template missing: using the immediate fallback.");
            ShowToast(message, 3f);
            ExecuteForceLogout();
            return;
        }

        popup.SetActive(true);
        RaiseAboveEverything(popup);
        popup.AddComponent<ForceLogoutUIManager>().Init(message, this);
    }

    /// <summary>Ends the session and returns to the lobby; at most once per session.</summary>
    public void ExecuteForceLogout()
    {
        if (hasExecutedForceLogout)
        {
            GameLog.Log("ExecuteForceLogout: already executed - ignoring.");
            return;
        }
        // Set again for callers that come here directly, so that later events and profile checks
        // see the logout under way.
        isForceLogoutInProgress = true;
        hasExecutedForceLogout = true;
        GameLog.Log("ExecuteForceLogout: cleaning up session and returning to Dash.");
        // The socket closes while the login data still exists; ClearLoginData expects that order.
        DisconnectGlobalSocket();
        ClearLoginData();
        _stopAllSounds?.Invoke();
        // The time scale is global, so a game's slowed or stopped clock would carry over into the
        // lobby.
        Time.timeScale = 1f;
        SceneManager.LoadSceneAsync(SceneNames.Dash);
    }

    /// <summary>False when the profile says the session moved to another device (a forced logout has started).</summary>
    public bool CheckStillThisDevice(string? profileJson)
    {
        if (isForceLogoutInProgress) return false;
        if (string.IsNullOrEmpty(profileJson)) return true;
        // A profile that cannot be read proves nothing, so the session goes on.
        if (!BackendJson.TryParse<ProfileResponse>(profileJson, out var profile, out _)) return true;

        string? serverId = profile.data?.user?.deviceId;
        string thisId = Platform.Current.DeviceUniqueIdentifier;
        if (!IsOtherDevice(serverId, thisId)) return true;

        GameLog.Log("This ID logged in on another device (server device " + Short(serverId) + ", this device " +
                    Short(thisId) + "): logging out.");
        HandleForceLogout(new ForceLogoutData
        {
            forceLogout = true,
            reason = "device_changed",
            oldDeviceId = thisId,
            newDeviceId = serverId ?? "",
            message = DeviceChangedMessage,
        });
        return false;
    }

    /// <summary>
    /// Ids differ only when both are known: null against "ab12" gives false, as does " AB12"
    /// against "ab12", since outer spaces and case are ignored.
    /// </summary>
    public static bool IsOtherDevice(string? lastLoginDeviceId, string? thisDeviceId)
    {
        if (string.IsNullOrEmpty(lastLoginDeviceId) || string.IsNullOrEmpty(thisDeviceId)) return false;
        return !string.Equals(lastLoginDeviceId.Trim(), thisDeviceId.Trim(), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A device id as it appears in logs.</summary>
    public static string Short(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "-";
        // Nine characters or more are cut: "123456789" becomes "12345678...", while "12345678"
        // stays whole.
        return id.Length > 8 ? id[..8] + "..." : id;
    }

    private static void RaiseAboveEverything(GameObject popup)
    {
        var canvas = popup.GetComponent<UiCanvas>();
        if (canvas is null) return;
        canvas.sortingOrder = ForceLogoutSortingOrder;
        canvas.scaleMode = Engine.Ui.UiScaleMode.ScaleWithScreenSize;
    }

    private static void ShowToast(string message, float seconds) => TerminalToast.Show(message, seconds);
}
