namespace OrvikApp.Core;

/// <summary>Payload of "device-forceLogout"; only <see cref="forceLogout"/> = true ends the session.</summary>
public sealed class ForceLogoutData
{
    public bool success;
    public string oldDeviceId = "";
    public string newDeviceId = "";
    public string message = "";
    public string reason = "";
    public string timestamp = "";
    public bool forceLogout;
}
