/*
 * Drives account flows through a terminal rig pointed at a house server and checks each outcome on
 * three sides: the screen, the stored login file and the house's own account record. The house
 * comes from the shared collection fixture and outlives each test, while the rig is started in the
 * constructor and disposed after every test. Steps that take time go through WaitFor with a
 * description, so plain asserts run only once the screen has settled.
 */
using OrvikApp.Core;
using OrvikApp.Dash;

namespace Integration.Tests.Lobby;

/// <summary>Registration, login, logout and account deletion, typed and clicked as a person would, against the house.</summary>
[Collection("Lobby house")]
public sealed class AccountTests : IDisposable
{
    private readonly PersistentHouseServer _house;
    /// <summary>
    /// Owned by this class and disposed with it; the house belongs to the collection fixture and
    /// must not be disposed here.
    /// </summary>
    private readonly TerminalRig _rig;

    public AccountTests(PersistentHouseServer house)
    {
        _house = house;
        // Diagnostics is a callback, so it reads the house's recent output when it is called, not
        // when the rig is built.
        _rig = new TerminalRig(house.Url) { Diagnostics = () => "house output:\n" + house.RecentOutput };
        _rig.Start();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Registering_opens_the_lobby_of_the_new_account()
    {
        // A new contact is asked of the house for each run, because the house keeps the accounts
        // that earlier tests registered.
        var (mobile, email) = _house.NewContact();
        _rig.WaitFor(() => _rig.LoginPageShown, "the login page");
        _rig.Click("RegisterButton");
        _rig.WaitFor(() => _rig.Shown("RegistrationPage"), "the registration page");
        _rig.Fill("MobileInput", mobile);
        _rig.Fill("EmailInput", email);
        _rig.Fill("RegPasswordInput", "fresh-pass-1");
        _rig.Fill("ConfirmPasswordInput", "fresh-pass-1");
        _rig.Click("RegisterSubmitButton");

        // Waiting for the coins as well as the lobby makes sure the profile has been filled in
        // before the account number is read from the screen.
        _rig.WaitFor(() => _rig.LobbyShown && _rig.Text("CoinsText") == "10000", "the new account's lobby");
        string acnumber = _rig.Text("LoggedIDText");
        Assert.Matches("^NB[0-9]{8}$", acnumber);
        Assert.False(_rig.Shown("RegistrationPage"));
        // Looking the number up in the house shows that the account exists there and is not just
        // text on the screen.
        Assert.Equal(acnumber, (string)_house.Account(acnumber)["acnumber"]!);
        // After a registration the stored login names the e-mail address.
        Assert.Equal(email, _rig.Gs.LoginData.email);
        Assert.True(File.Exists(_rig.LoginFile));
        _rig.WaitFor(() => _rig.Gs.IsGlobalSocketConnected, "the global connection");
    }

    [Fact]
    public void A_wrong_password_shows_the_servers_refusal_and_stores_nothing()
    {
        _rig.LogIn(HouseServer.AllGamesAccount, "wrong-password");
        _rig.WaitFor(() => _rig.Toasts.Contains("Invalid account number or password"), "the refusal toast");
        // The toast alone does not end the attempt; the asserts below need the overlay gone so
        // that they see the settled page.
        _rig.WaitFor(() => !_rig.Shown("LoadingOverlay"), "the loading overlay to go");
        Assert.True(_rig.LoginPageShown);
        Assert.False(File.Exists(_rig.LoginFile));
        // An empty token together with the missing file shows that the refusal left no session in
        // memory or on disk.
        Assert.Equal("", _rig.Gs.LoginData.token);
    }

    [Fact]
    public void An_accepted_login_shows_the_account_number_and_coins()
    {
        // The expected balance is read from the house before the login and formatted without
        // culture-dependent signs, since it is compared with on-screen text.
        string coins = ((long)_house.Account(HouseServer.AllGamesAccount)["coins"]!).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _rig.LogIn(HouseServer.AllGamesAccount, HouseServer.DemoPassword);
        _rig.WaitForLobby(HouseServer.AllGamesAccount, coins);
        Assert.True(File.Exists(_rig.LoginFile));
        // A login by account number keeps that number in the email field, unlike a registration,
        // which keeps the e-mail address.
        Assert.Equal(HouseServer.AllGamesAccount, _rig.Gs.LoginData.email);
        _rig.WaitFor(() => _rig.Gs.IsGlobalSocketConnected, "the global connection");
    }

    [Fact]
    public void Logging_out_returns_to_the_login_page_and_forgets_the_stored_login()
    {
        _rig.LogIn(HouseServer.AllGamesAccount, HouseServer.DemoPassword);
        _rig.WaitForLobby(HouseServer.AllGamesAccount);
        // The global connection must be up before logging out, or the later checks that it closed
        // would pass without proving anything.
        _rig.WaitFor(() => _rig.Gs.IsGlobalSocketConnected, "the global connection");

        _rig.Click("LogoutButton");
        // The popup's text is checked too, because the deletion question uses the same popup and
        // the same YesButton.
        _rig.WaitFor(() => _rig.Shown("PopupMessage") && _rig.Text("PopupMessage") == QuitPopup.LogoutMessage, "the logout question");
        _rig.ClickWhenReady("YesButton");

        _rig.WaitFor(() => _rig.LoginPageShown, "the login page");
        Assert.False(File.Exists(_rig.LoginFile));
        Assert.Equal("", _rig.Gs.LoginData.token);
        Assert.False(_rig.Gs.IsGlobalSocketConnected);
        // Both inputs must come back empty, so the next person at the terminal does not find the
        // previous credentials.
        Assert.Equal("", _rig.Text("AccountInput"));
        Assert.Equal("", _rig.Text("PasswordInput"));
        // The global connection really closed: the house holds no socket of the account any more.
        _rig.WaitFor(() => (int)_house.Account(HouseServer.AllGamesAccount)["sockets"]! == 0, "the house to see the socket go");
    }

    [Fact]
    public void Deleting_the_account_returns_to_the_login_page_and_the_account_cannot_log_in_again()
    {
        const string password = "delete-me-1";
        // The test registers an account of its own, because deletion is permanent in the shared
        // house and would break other tests that log in with the demo accounts.
        var account = _house.RegisterAccount("registering-phone", password);
        _rig.LogIn(account.AccountNumber, password);
        _rig.WaitForLobby(account.AccountNumber, "10000");

        _rig.Click("DeleteAccountButton");
        _rig.WaitFor(() => _rig.Shown("PopupMessage") && _rig.Text("PopupMessage") == QuitPopup.DeleteAccountMessage, "the deletion question");
        _rig.ClickWhenReady("YesButton");

        _rig.WaitFor(() => _rig.LoginPageShown && !_rig.Shown("LoadingOverlay"), "the login page");
        Assert.False(File.Exists(_rig.LoginFile));
        Assert.Equal("", _rig.Gs.LoginData.token);
        // The record can still be read after deletion and carries a flag, so the check reads
        // "deleted" instead of expecting the lookup to fail.
        Assert.True((bool)_house.Account(account.AccountNumber)["deleted"]!);

        // The password is the correct one, so the refusal that follows comes from the deletion and
        // not from a wrong password.
        _rig.LogIn(account.AccountNumber, password);
        _rig.WaitFor(() => _rig.Toasts.Contains("Your account is deleted"), "the refusal toast");
        _rig.WaitFor(() => !_rig.Shown("LoadingOverlay"), "the loading overlay to go");
        Assert.True(_rig.LoginPageShown);
        Assert.False(File.Exists(_rig.LoginFile));
    }
}
