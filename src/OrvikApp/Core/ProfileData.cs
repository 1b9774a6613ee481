/*
 * Wraps the account within the profile reply; user may be null.
 */
namespace OrvikApp.Core;

public sealed class ProfileData
{
    public ProfileUser? user;
}
