namespace OrvikApp.Dash;

/// <summary>The envelope of the login and registration replies.</summary>
public sealed class LoginResult
{
    public int statusCode;
    public int status;
    public string message = "";
    public LoginResultData? data;
}
