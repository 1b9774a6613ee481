/*
 * Drives the login, registration and lobby pages through TerminalRig and checks the outcome on
 * three sides: the screen, the stored login and the house's account record. The test framework
 * builds a new instance for each test, so each starts its own terminal and disposes it afterwards,
 * while the house server is shared. Since server replies arrive later, each step waits for a
 * visible result before the next click or check.
 */
using OrvikApp.Core;
using OrvikApp.Dash;

namespace Integration.Tests.Lobby;

/// <summary>Registration, login, logout and account deletion, typed and clicked as a person would, against the house.</summary>
[Collection("Lobby house")]
public sealed class AccountTests : IDisposable
{
    private readonly PersistentHouseServer m_House;
    private readonly TerminalRig m_Rig;

    public AccountTests(PersistentHouseServer house)
    {
        m_House = house;
        // The delegate is run only when the diagnostics are wanted, so it gives the house's output
        // as of that moment.
        m_Rig = new TerminalRig(house.Url) { Diagnostics = () => "house output:\n" + house.RecentOutput };
        m_Rig.Start();
    }

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void Registering_opens_the_lobby_of_the_new_account()
    {
        var (mobile, email) = m_House.NewContact();
        m_Rig.WaitFor(() => m_Rig.LoginPageShown, "the login page");
        m_Rig.Click("RegisterButton");
        m_Rig.WaitFor(() => m_Rig.Shown("RegistrationPage"), "the registration page");
        m_Rig.Fill("MobileInput", mobile);
        m_Rig.Fill("EmailInput", email);
        m_Rig.Fill("RegPasswordInput", "fresh-pass-1");
        m_Rig.Fill("ConfirmPasswordInput", "fresh-pass-1");
        m_Rig.Click("RegisterSubmitButton");

        // Waits for the coins as well as the page, so the account number is read from a filled
        // lobby.
        m_Rig.WaitFor(() => m_Rig.LobbyShown && m_Rig.Text("CoinsText") == "10000", "the new account's lobby");
        string acnumber = m_Rig.Text("LoggedIDText");
        // NB and exactly eight digits, for example NB00000001.
        Assert.Matches("^NB[0-9]{8}$", acnumber);
        Assert.False(m_Rig.Shown("RegistrationPage"));
        Assert.Equal(acnumber, (string)m_House.Account(acnumber)["acnumber"]!);
        // After a registration the stored login names the e-mail address.
        Assert.Equal(email, m_Rig.Gs.LoginData.email);
        Assert.True(File.Exists(m_Rig.LoginFile));
        m_Rig.WaitFor(() => m_Rig.Gs.IsGlobalSocketConnected, "the global connection");
    }

    [Fact]
    public void A_wrong_password_shows_the_servers_refusal_and_stores_nothing()
    {
        m_Rig.LogIn(HouseServer.AllGamesAccount, "wrong-password");
        // The toast and then the end of the overlay mark the attempt as finished; checked earlier,
        // the missing login file would prove nothing.
        m_Rig.WaitFor(() => m_Rig.Toasts.Contains("Invalid account number or password"), "the refusal toast");
        m_Rig.WaitFor(() => !m_Rig.Shown("LoadingOverlay"), "the loading overlay to go");
        Assert.True(m_Rig.LoginPageShown);
        Assert.False(File.Exists(m_Rig.LoginFile));
        Assert.Equal("", m_Rig.Gs.LoginData.token);
    }

    [Fact]
    public void An_accepted_login_shows_the_account_number_and_coins()
    {
        // Read from the house before logging in, because the account is shared between tests and
        // its balance is not fixed here. The invariant culture gives plain digits, whatever the
        // machine's settings.
        string coins = ((long)m_House.Account(HouseServer.AllGamesAccount)["coins"]!).ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_Rig.LogIn(HouseServer.AllGamesAccount, HouseServer.DemoPassword);
        m_Rig.WaitForLobby(HouseServer.AllGamesAccount, coins);
        Assert.True(File.Exists(m_Rig.LoginFile));
        // After a login this field holds the account number that was typed, whereas after a
        // registration it holds the e-mail address.
        Assert.Equal(HouseServer.AllGamesAccount, m_Rig.Gs.LoginData.email);
        m_Rig.WaitFor(() => m_Rig.Gs.IsGlobalSocketConnected, "the global connection");
    }

    [Fact]
    public void Logging_out_returns_to_the_login_page_and_forgets_the_stored_login()
    {
        m_Rig.LogIn(HouseServer.AllGamesAccount, HouseServer.DemoPassword);
        m_Rig.WaitForLobby(HouseServer.AllGamesAccount);
        // The connection must be up before logging out; otherwise the checks that it closed would
        // pass without one ever having opened.
        m_Rig.WaitFor(() => m_Rig.Gs.IsGlobalSocketConnected, "the global connection");

        m_Rig.Click("LogoutButton");
        // Logout and deletion ask through the same popup and YesButton, so the text is checked
        // before confirming.
        m_Rig.WaitFor(() => m_Rig.Shown("PopupMessage") && m_Rig.Text("PopupMessage") == QuitPopup.LogoutMessage, "the logout question");
        m_Rig.ClickWhenReady("YesButton");

        m_Rig.WaitFor(() => m_Rig.LoginPageShown, "the login page");
        Assert.False(File.Exists(m_Rig.LoginFile));
        Assert.Equal("", m_Rig.Gs.LoginData.token);
        Assert.False(m_Rig.Gs.IsGlobalSocketConnected);
        Assert.Equal("", m_Rig.Text("AccountInput"));
        Assert.Equal("", m_Rig.Text("PasswordInput"));
        // The global connection really closed: the house holds no socket of the account any more.
        m_Rig.WaitFor(() => (int)m_House.Account(HouseServer.AllGamesAccount)["sockets"]! == 0, "the house to see the socket go");
    }

    [Fact]
    public void Deleting_the_account_returns_to_the_login_page_and_the_account_cannot_log_in_again()
    {
        const string password = "delete-me-1";
        // An account of its own, since the test destroys it; deleting the shared one would break
        // the other tests.
        var account = m_House.RegisterAccount("registering-phone", password);
        m_Rig.LogIn(account.AccountNumber, password);
        m_Rig.WaitForLobby(account.AccountNumber, "10000");

        m_Rig.Click("DeleteAccountButton");
        m_Rig.WaitFor(() => m_Rig.Shown("PopupMessage") && m_Rig.Text("PopupMessage") == QuitPopup.DeleteAccountMessage, "the deletion question");
        m_Rig.ClickWhenReady("YesButton");

        m_Rig.WaitFor(() => m_Rig.LoginPageShown && !m_Rig.Shown("LoadingOverlay"), "the login page");
        Assert.False(File.Exists(m_Rig.LoginFile));
        Assert.Equal("", m_Rig.Gs.LoginData.token);
        // The house keeps the record and marks it deleted, so it can still be read here.
        Assert.True((bool)m_House.Account(account.AccountNumber)["deleted"]!);

        // The password is the right one, so the refusal comes from the deletion; a wrong password
        // gives a different toast.
        m_Rig.LogIn(account.AccountNumber, password);
        m_Rig.WaitFor(() => m_Rig.Toasts.Contains("Your account is deleted"), "the refusal toast");
        m_Rig.WaitFor(() => !m_Rig.Shown("LoadingOverlay"), "the loading overlay to go");
        Assert.True(m_Rig.LoginPageShown);
        // The refused second login must not bring back the file that the deletion removed.
        Assert.False(File.Exists(m_Rig.LoginFile));
    }
}
