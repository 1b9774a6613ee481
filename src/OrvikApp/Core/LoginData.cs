namespace OrvikApp.Core;

/// <summary>The stored login: the account (or e-mail after a registration) and its bearer token.</summary>
public sealed class LoginData
{
    public string email = "";
    public string token = "";
}
