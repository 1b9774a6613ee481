/*
 * Drives login and profile loading through LobbyHost against replies that are held back,
 * oversized, redirected or failing. The hanging cases register a HeldReply, wait until the request
 * is out and the overlay is up, get away through Leave, and only then release the reply to see
 * that it has no effect. The other cases wait for the retry popup, and the login one then swaps in
 * good replies and retries. xunit builds a new instance for each case, so no LobbyHost is shared
 * between them.
 */
using Engine.Input;
using Engine.Net.Testing;

namespace OrvikApp.Tests.Lobby;

/// <summary>A backend that hangs or answers badly never traps the player behind "Loading".</summary>
public sealed class BadBackendTests : IDisposable
{
    private const string Account = "NB10000001";
    private readonly LobbyHost m_Lobby = new();

    public void Dispose() => m_Lobby.Dispose();

    /// <summary>
    /// Needs the overlay to be up already, so callers pump for it first. "X" clicks the close
    /// button; any other value presses Escape, which needs a frame to be handled.
    /// </summary>
    private void Leave(string how)
    {
        Assert.True(m_Lobby.Shown("LoadingCloseButton"), "the loading overlay offers no way out");
        if (how == "X")
        {
            m_Lobby.Click("LoadingCloseButton");
        }
        else
        {
            m_Lobby.Host.PressKey(Key.Escape);
            m_Lobby.Frames(1);
        }
        m_Lobby.Frames(2);
        Assert.False(m_Lobby.Shown("LoadingOverlay"));
    }

    private void FillLogin()
    {
        m_Lobby.Fill("AccountInput", Account);
        m_Lobby.Fill("PasswordInput", "demo1234");
    }

    [Theory]
    [InlineData("X")]
    [InlineData("Escape")]
    public void A_hanging_login_can_be_left_and_its_late_reply_changes_nothing(string how)
    {
        m_Lobby.StartLobby();
        var held = new HeldReply(200, Replies.Login());
        m_Lobby.Http.Respond("POST", LobbyHost.LoginUrl, held.Answer);
        FillLogin();
        m_Lobby.Click("EnterButton");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Requests(LobbyHost.LoginUrl).Count == 1 && m_Lobby.Shown("LoadingOverlay")));

        Leave(how);
        held.Release();
        // The released reply has to land and get some frames before the checks below; otherwise
        // they would pass simply because it had not arrived yet.
        Assert.True(m_Lobby.Host.UntilRepliesLanded(TimeSpan.FromSeconds(10), () => m_Lobby.Http.Unanswered));
        m_Lobby.Frames(5);

        Assert.True(m_Lobby.Shown("LoginPage"));
        Assert.Equal("", m_Lobby.Gs.LoginData.token);
        Assert.False(File.Exists(m_Lobby.LoginFile));
        // The form is free again.
        m_Lobby.LoginReply(500, "{\"message\":\"later\"}");
        m_Lobby.Click("EnterButton");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("AccountErrorText") == "later"));
    }

    [Theory]
    [InlineData("X")]
    [InlineData("Escape")]
    public void A_hanging_profile_load_can_be_left_for_the_retry_popup(string how)
    {
        // The held reply carries 31 coins and the later one 42, so the final text tells which of
        // the two reached the screen.
        var held = new HeldReply(200, Replies.Profile(coins: 31));
        m_Lobby.Http.Respond("GET", LobbyHost.ProfileUrl, held.Answer);
        m_Lobby.StartLobby(Account);
        Assert.True(m_Lobby.Pump(() => m_Lobby.Shown("LoadingOverlay") && m_Lobby.Requests(LobbyHost.ProfileUrl).Count > 0));

        Leave(how);
        Assert.True(m_Lobby.Pump(() => m_Lobby.Ui.Find("RetryButton") is not null));

        // Registered before the retry click, so that the new request gets this answer while the
        // first one is still held.
        m_Lobby.ProfileReply(200, Replies.Profile(coins: 42));
        m_Lobby.Host.StepSeconds(1f);
        m_Lobby.Click("RetryButton");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("CoinsText") == "42"));
        held.Release();
        Assert.True(m_Lobby.Host.UntilRepliesLanded(TimeSpan.FromSeconds(10), () => m_Lobby.Http.Unanswered));
        m_Lobby.Frames(30);
        Assert.Equal("42", m_Lobby.Text("CoinsText"));
    }

    public static TheoryData<string> Unanswered => new() { "too large", "redirect" };

    /// <summary>
    /// The large body holds 6 * 1024 * 1024 = 6,291,456 filler characters. Under HTTP a 307 asks
    /// for the same method and body at the new address, so following it would resend the login to
    /// the other host; the test checks that no such request is made.
    /// </summary>
    private static HttpResponseMessage Answer(string kind) => kind switch
    {
        "too large" => FakeHttpHandler.Reply(200, "{\"data\":\"" + new string('x', 6 * 1024 * 1024) + "\"}"),
        "redirect" => FakeHttpHandler.Reply(307, "", headers: new Dictionary<string, string> { ["Location"] = "http://elsewhere.test/api/users/login" }),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Unanswered))]
    public void A_login_that_hits_a_limit_offers_a_retry(string kind)
    {
        m_Lobby.StartLobby();
        m_Lobby.Http.Respond("POST", LobbyHost.LoginUrl, _ => Answer(kind));
        FillLogin();
        m_Lobby.Click("EnterButton");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Ui.Find("RetryButton") is not null));
        Assert.False(m_Lobby.Shown("LoadingOverlay"));
        Assert.False(File.Exists(m_Lobby.LoginFile));
        Assert.DoesNotContain(m_Lobby.Http.Requests, r => r.Url.Contains("elsewhere", StringComparison.Ordinal));

        m_Lobby.LoginReply(200, Replies.Login());
        m_Lobby.ProfileReply(200, Replies.Profile(coins: 9));
        m_Lobby.Host.StepSeconds(1f);
        m_Lobby.Click("RetryButton");
        Assert.True(m_Lobby.Pump(() => m_Lobby.Text("CoinsText") == "9"));
        // One failed attempt plus one retry makes two. The form is not filled again, so the retry
        // has to resend the login by itself.
        Assert.Equal(2, m_Lobby.Requests(LobbyHost.LoginUrl).Count);
    }

    [Fact]
    public void A_huge_error_body_is_logged_only_in_part()
    {
        m_Lobby.ProfileReply(500, "{\"message\":\"" + new string('e', 1024 * 1024) + "\"}");
        m_Lobby.StartLobby(Account);
        Assert.True(m_Lobby.Pump(() => m_Lobby.Ui.Find("RetryButton") is not null));

        Assert.Contains(m_Lobby.DevLog, l => l.Contains("SERVER RESPONSE", StringComparison.Ordinal));
        // The message alone has 1,048,576 characters, so a line under 5000 can hold only a part of
        // it. The file limit of 65,536 bytes also catches a body spread over many lines.
        Assert.All(m_Lobby.DevLog.Concat(m_Lobby.SessionLog), l => Assert.True(l.Length < 5000, $"a log line of {l.Length} characters"));
        string file = Path.Combine(m_Lobby.Platform.PersistentDataPath, "session_log.txt");
        Assert.True(new FileInfo(file).Length < 64 * 1024);
    }
}
