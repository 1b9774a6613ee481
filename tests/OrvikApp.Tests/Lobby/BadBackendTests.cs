/*
 * Plays a backend that holds its replies, breaks a limit or sends a huge error body, and checks
 * that the player can always get on. The hanging cases hold a reply, leave the overlay through
 * Leave, then release the reply and check that it no longer counts. The limit cases end in a RETRY
 * popup whose button must finish the login. The last test bounds what a huge body may add to the
 * logs.
 */
using Engine.Input;
using Engine.Net.Testing;

namespace OrvikApp.Tests.Lobby;

/// <summary>A backend that hangs or answers badly never traps the player behind "Loading".</summary>
public sealed class BadBackendTests : IDisposable
{
    private const string Account = "NB10000001";
    private readonly LobbyHost _lobby = new();

    public void Dispose() => _lobby.Dispose();

    /// <summary>
    /// Closes the loading overlay by its X or by Escape. The close button must be visible first in
    /// both cases, so the Escape run also proves that the overlay shows a way out.
    /// </summary>
    private void Leave(string how)
    {
        Assert.True(_lobby.Shown("LoadingCloseButton"), "the loading overlay offers no way out");
        if (how == "X")
        {
            _lobby.Click("LoadingCloseButton");
        }
        else
        {
            _lobby.Host.PressKey(Key.Escape);
            _lobby.Frames(1);
        }
        _lobby.Frames(2);
        Assert.False(_lobby.Shown("LoadingOverlay"));
    }

    private void FillLogin()
    {
        _lobby.Fill("AccountInput", Account);
        _lobby.Fill("PasswordInput", "demo1234");
    }

    [Theory]
    [InlineData("X")]
    [InlineData("Escape")]
    public void A_hanging_login_can_be_left_and_its_late_reply_changes_nothing(string how)
    {
        _lobby.StartLobby();
        var held = new HeldReply(200, Replies.Login());
        _lobby.Http.Respond("POST", LobbyHost.LoginUrl, held.Answer);
        FillLogin();
        _lobby.Click("EnterButton");
        // Leaving makes sense only once the request is under way, so the wait asks for both the
        // sent login and the overlay.
        Assert.True(_lobby.Pump(() => _lobby.Requests(LobbyHost.LoginUrl).Count == 1 && _lobby.Shown("LoadingOverlay")));

        Leave(how);
        held.Release();
        // Waits until the fake backend has no unanswered request left, then runs a few frames;
        // without this the checks below could pass merely because the late reply had not landed.
        Assert.True(_lobby.Host.UntilRepliesLanded(TimeSpan.FromSeconds(10), () => _lobby.Http.Unanswered));
        _lobby.Frames(5);

        // The released reply was a good login, so a login page still in view, an empty token and
        // no login file show that it was dropped.
        Assert.True(_lobby.Shown("LoginPage"));
        Assert.Equal("", _lobby.Gs.LoginData.token);
        Assert.False(File.Exists(_lobby.LoginFile));
        // The form is free again.
        _lobby.LoginReply(500, "{\"message\":\"later\"}");
        _lobby.Click("EnterButton");
        Assert.True(_lobby.Pump(() => _lobby.Text("AccountErrorText") == "later"));
    }

    [Theory]
    [InlineData("X")]
    [InlineData("Escape")]
    public void A_hanging_profile_load_can_be_left_for_the_retry_popup(string how)
    {
        // The held reply carries 31 coins and the later one 42, so the label tells which of them
        // was applied.
        var held = new HeldReply(200, Replies.Profile(coins: 31));
        _lobby.Http.Respond("GET", LobbyHost.ProfileUrl, held.Answer);
        _lobby.StartLobby(Account);
        Assert.True(_lobby.Pump(() => _lobby.Shown("LoadingOverlay") && _lobby.Requests(LobbyHost.ProfileUrl).Count > 0));

        Leave(how);
        Assert.True(_lobby.Pump(() => _lobby.Ui.Find("RetryButton") is not null));

        _lobby.ProfileReply(200, Replies.Profile(coins: 42));
        _lobby.Host.StepSeconds(1f);
        _lobby.Click("RetryButton");
        Assert.True(_lobby.Pump(() => _lobby.Text("CoinsText") == "42"));
        // The old reply lands after the new balance is on screen; thirty more frames give a wrong
        // update time to show before 42 is checked again.
        held.Release();
        Assert.True(_lobby.Host.UntilRepliesLanded(TimeSpan.FromSeconds(10), () => _lobby.Http.Unanswered));
        _lobby.Frames(30);
        Assert.Equal("42", _lobby.Text("CoinsText"));
    }

    public static TheoryData<string> Unanswered => new() { "too large", "redirect" };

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
        _lobby.StartLobby();
        _lobby.Http.Respond("POST", LobbyHost.LoginUrl, _ => Answer(kind));
        FillLogin();
        _lobby.Click("EnterButton");
        Assert.True(_lobby.Pump(() => _lobby.Ui.Find("RetryButton") is not null));
        Assert.False(_lobby.Shown("LoadingOverlay"));
        Assert.False(File.Exists(_lobby.LoginFile));
        // The redirect's target host must not be requested, since following it would send the
        // account and password there.
        Assert.DoesNotContain(_lobby.Http.Requests, r => r.Url.Contains("elsewhere", StringComparison.Ordinal));

        _lobby.LoginReply(200, Replies.Login());
        _lobby.ProfileReply(200, Replies.Profile(coins: 9));
        _lobby.Host.StepSeconds(1f);
        _lobby.Click("RetryButton");
        Assert.True(_lobby.Pump(() => _lobby.Text("CoinsText") == "9"));
        // RETRY sends the login again with what was typed: one refused request plus one repeated
        // request makes two.
        Assert.Equal(2, _lobby.Requests(LobbyHost.LoginUrl).Count);
    }

    [Fact]
    public void A_huge_error_body_is_logged_only_in_part()
    {
        // One MiB of filler, 1,048,576 characters, against a bound of 5000 characters for each log
        // line and 65,536 bytes for the whole session log file.
        _lobby.ProfileReply(500, "{\"message\":\"" + new string('e', 1024 * 1024) + "\"}");
        _lobby.StartLobby(Account);
        Assert.True(_lobby.Pump(() => _lobby.Ui.Find("RetryButton") is not null));

        // Makes sure the response was logged at all; the length bounds alone would also hold for
        // an empty log.
        Assert.Contains(_lobby.DevLog, l => l.Contains("SERVER RESPONSE", StringComparison.Ordinal));
        Assert.All(_lobby.DevLog.Concat(_lobby.SessionLog), l => Assert.True(l.Length < 5000, $"a log line of {l.Length} characters"));
        string file = Path.Combine(_lobby.Platform.PersistentDataPath, "session_log.txt");
        Assert.True(new FileInfo(file).Length < 64 * 1024);
    }
}
