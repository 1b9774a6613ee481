/*
 * Turns the raw inputs of the registration form into one immutable result: cleaned values, an
 * error text per field and a send flag. Of does the whole check without touching the UI; an empty
 * error text means the field passed, and CanSend needs all four to be empty. The password limit
 * and its texts come from LoginFormCheck.
 */
using System.Text.RegularExpressions;

namespace OrvikApp.Dash;

/// <summary>What the registration form shows and whether it may send; mobile and e-mail are trimmed first.</summary>
public sealed partial record RegistrationFormCheck(
    string Mobile,
    string Email,
    string MobileError,
    string EmailError,
    string PasswordError,
    string ConfirmPasswordError,
    bool CanSend)
{
    public const string MobileEmpty = "Please enter mobile number";
    public const string MobileInvalid = "Please enter 10-digit mobile number";
    public const string EmailEmpty = "Please enter email ID";
    public const string EmailInvalid = "Please enter valid email ID";
    public const string ConfirmEmpty = "Please enter confirm password";
    public const string ConfirmMismatch = "Password must be match";

    [GeneratedRegex("^[0-9]{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex MobilePattern();

    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$", RegexOptions.CultureInvariant)]
    private static partial Regex EmailPattern();

    public static RegistrationFormCheck Of(string? mobile, string? email, string? password, string? confirmPassword)
    {
        // Trimming removes every trailing line break, so "$" cannot match before one.
        string m = (mobile ?? string.Empty).Trim();
        string e = (email ?? string.Empty).Trim();
        // The passwords are not trimmed: a space counts towards the length and must also appear in
        // the confirmation.
        string p = password ?? string.Empty;
        string c = confirmPassword ?? string.Empty;

        string mobileError = m.Length == 0 ? MobileEmpty : MobilePattern().IsMatch(m) ? string.Empty : MobileInvalid;
        string emailError = e.Length == 0 ? EmailEmpty : EmailPattern().IsMatch(e) ? string.Empty : EmailInvalid;
        string passwordError = p.Length == 0 ? LoginFormCheck.PasswordEmpty
            : p.Length < LoginFormCheck.MinPasswordLength ? LoginFormCheck.PasswordTooShort
            : string.Empty;
        // An empty confirmation gets its own text, even when the password is empty too, so two
        // empty fields never count as a match.
        string confirmError = c.Length == 0 ? ConfirmEmpty
            : !string.Equals(c, p, StringComparison.Ordinal) ? ConfirmMismatch
            : string.Empty;

        bool ok = mobileError.Length == 0 && emailError.Length == 0 && passwordError.Length == 0 && confirmError.Length == 0;
        return new RegistrationFormCheck(m, e, mobileError, emailError, passwordError, confirmError, ok);
    }
}
