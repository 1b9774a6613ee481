namespace OrvikApp.Dash;

/// <summary>What the login form shows and whether it may send, for one press of ENTER.</summary>
public sealed record LoginFormCheck(string AccountError, string PasswordError, bool CanSend)
{
    public const string AccountEmpty = "Please enter account number";
    public const string AccountTooShort = "Please enter atleast 10 characters";
    public const string PasswordEmpty = "Please enter password";
    public const string PasswordTooShort = "Please enter atleast 6 characters password";
    public const int MinAccountLength = 10;
    public const int MinPasswordLength = 6;

    /// <summary>The account number is checked as typed (not trimmed); both labels can show at once.</summary>
    public static LoginFormCheck Of(string? account, string? password)
    {
        account ??= string.Empty;
        password ??= string.Empty;
        string accountError = account.Length == 0 ? AccountEmpty
            : account.Length < MinAccountLength ? AccountTooShort
            : string.Empty;
        string passwordError = password.Length == 0 ? PasswordEmpty
            : password.Length < MinPasswordLength ? PasswordTooShort
            : string.Empty;
        return new LoginFormCheck(accountError, passwordError, accountError.Length == 0 && passwordError.Length == 0);
    }
}
