/*
 * Checks the rules of the two form checks directly, with no lobby, screen or network. Text goes
 * into `Of`, and one message for each field comes out together with a flag that says whether the
 * form may be sent. In these rows an empty string means no message, and a form may be sent exactly
 * when all its messages are empty. The last test looks at the values the registration check hands
 * back.
 */
using OrvikApp.Dash;

namespace OrvikApp.Tests.Lobby;

public sealed class FormCheckTests
{
    /// <summary>
    /// Ten characters, the shortest account accepted in these rows; the nine of "AB1234567" are
    /// refused.
    /// </summary>
    private const string Acc = "AB12345678";

    /// <summary>
    /// The rows sit on both sides of each limit: five password characters are refused and six pass.
    /// Both fields are judged in one call, so an empty form gives two messages.
    /// </summary>
    [Theory]
    [InlineData("", "", LoginFormCheck.AccountEmpty, LoginFormCheck.PasswordEmpty, false)]
    [InlineData("AB1234567", "secret1", LoginFormCheck.AccountTooShort, "", false)]
    [InlineData(Acc, "12345", "", LoginFormCheck.PasswordTooShort, false)]
    [InlineData(Acc, "123456", "", "", true)]
    [InlineData(Acc, "", "", LoginFormCheck.PasswordEmpty, false)]
    [InlineData("", "123456", LoginFormCheck.AccountEmpty, "", false)]
    // Not trimmed: blanks count as characters, letters are kept.
    [InlineData("   45678  ", "123456", "", "", true)]
    [InlineData("AB1234567890", "pa\"ss\\w", "", "", true)]
    public void Login_form(string account, string password, string accountError, string passwordError, bool send)
    {
        var check = LoginFormCheck.Of(account, password);
        Assert.Equal((accountError, passwordError, send), (check.AccountError, check.PasswordError, check.CanSend));
    }

    public static TheoryData<string, string, string, string, string[], bool> RegistrationCases => new()
    {
        { "0123456789", "a@b.co", "secret", "secret", new[] { "", "", "", "" }, true },
        { "  0123456789 ", " a@b.co\t", "secret", "secret", new[] { "", "", "", "" }, true },
        { "01234 56789", "a@b.co", "secret", "secret", new[] { RegistrationFormCheck.MobileInvalid, "", "", "" }, false },
        { "012345678", "a@b.co", "secret", "secret", new[] { RegistrationFormCheck.MobileInvalid, "", "", "" }, false },
        { "01234567890", "a@b.co", "secret", "secret", new[] { RegistrationFormCheck.MobileInvalid, "", "", "" }, false },
        // Other digits than ASCII 0-9 are no mobile number.
        { "٠١٢٣٤٥٦٧٨٩", "a@b.co", "secret", "secret", new[] { RegistrationFormCheck.MobileInvalid, "", "", "" }, false },
        { "0123456789", "ab.co", "secret", "secret", new[] { "", RegistrationFormCheck.EmailInvalid, "", "" }, false },
        { "0123456789", "a@b", "secret", "secret", new[] { "", RegistrationFormCheck.EmailInvalid, "", "" }, false },
        { "0123456789", "a b@c.d", "secret", "secret", new[] { "", RegistrationFormCheck.EmailInvalid, "", "" }, false },
        { "0123456789", "a@b@c.d", "secret", "secret", new[] { "", RegistrationFormCheck.EmailInvalid, "", "" }, false },
        { "0123456789", "a@b.c.d", "secret", "secret", new[] { "", "", "", "" }, true },
        { "0123456789", "a@b.co", "12345", "12345", new[] { "", "", LoginFormCheck.PasswordTooShort, "" }, false },
        { "0123456789", "a@b.co", "secret", "Secret", new[] { "", "", "", RegistrationFormCheck.ConfirmMismatch }, false },
        // Passwords are not trimmed.
        { "0123456789", "a@b.co", "secret", "secret ", new[] { "", "", "", RegistrationFormCheck.ConfirmMismatch }, false },
        { "", " ", "", "", new[] { RegistrationFormCheck.MobileEmpty, RegistrationFormCheck.EmailEmpty, LoginFormCheck.PasswordEmpty, RegistrationFormCheck.ConfirmEmpty }, false },
        // An empty confirmation adds its message to what the other checks found.
        { "123", "a@b.co", "secret", "", new[] { RegistrationFormCheck.MobileInvalid, "", "", RegistrationFormCheck.ConfirmEmpty }, false },
    };

    [Theory]
    [MemberData(nameof(RegistrationCases))]
    public void Registration_form(string mobile, string email, string password, string confirm, string[] errors, bool send)
    {
        var check = RegistrationFormCheck.Of(mobile, email, password, confirm);
        // Compared by position, so the right message under the wrong field fails too.
        Assert.Equal(errors, new[] { check.MobileError, check.EmailError, check.PasswordError, check.ConfirmPasswordError });
        Assert.Equal(send, check.CanSend);
    }

    [Fact]
    public void Registration_hands_on_trimmed_contact_fields()
    {
        // Spaces and a tab surround the contacts here; the check's own properties return them
        // without.
        var check = RegistrationFormCheck.Of(" 0123456789 ", "\ta@b.co ", "secret", "secret");
        Assert.Equal(("0123456789", "a@b.co"), (check.Mobile, check.Email));
    }
}
