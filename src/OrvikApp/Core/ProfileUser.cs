namespace OrvikApp.Core;

/// <summary>The account as the backend describes it.</summary>
public sealed class ProfileUser
{
    public string _id = "";
    public string acnumber = "";
    public string mobile = "";
    public long coins;
    public string deviceId = "";

    /// <summary>Read through <see cref="GameAccess.FromJson"/> with the raw body.</summary>
    public GameAccess? gameAccess;
}
