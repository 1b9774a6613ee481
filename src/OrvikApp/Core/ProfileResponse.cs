namespace OrvikApp.Core;

/// <summary>The envelope of the profile reply.</summary>
public sealed class ProfileResponse
{
    public int statusCode;
    public int status;
    public string message = "";
    public ProfileData? data;
}
