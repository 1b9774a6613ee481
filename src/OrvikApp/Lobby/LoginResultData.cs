using OrvikApp.Core;

namespace OrvikApp.Dash;

/// <summary>A new session: its bearer token and, at login, the account with its game access.</summary>
public sealed class LoginResultData
{
    public string accessToken = "";
    public ProfileUser? user;
}
