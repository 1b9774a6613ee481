/*
 * Tests the connection over which GS hears the device-forceLogout event, with a fake client in
 * place of the network. Connected saves a login, opens the connection and simulates the connect;
 * the tests then push events, drop the link or destroy GS. A pushed event is only posted to the
 * game loop, so its effects are checked after a step. A forced logout received here takes the same
 * path as HandleForceLogout and also closes the connection.
 */
using Engine.Net;
using Engine.Net.Testing;
using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

public sealed class GsGlobalSocketTests : IDisposable
{
    private const string Kick = "{\"success\":true,\"oldDeviceId\":\"dev-old\",\"newDeviceId\":\"dev-new\",\"message\":\"Logged in elsewhere\",\"reason\":\"new_login\",\"forceLogout\":true}";
    private readonly SessionHost _s = new();

    public void Dispose() => _s.Dispose();

    private (GS Gs, FakeSocketClient Client) Connected()
    {
        // The saved token makes GS validate the profile on its first frame, so a reply must be
        // ready. An empty object names no other device and leaves the session alone.
        _s.ProfileReply(200, "{}");
        var gs = _s.CreateGS();
        gs.SaveLoginData("1234567890", "tok-abc");
        gs.ConnectGlobalSocket();
        var client = _s.Sockets.Last!;
        client.SimulateConnect();
        _s.Step();
        return (gs, client);
    }

    [Fact]
    public void Connects_to_the_base_url_with_the_token_and_the_backend_options()
    {
        var (gs, client) = Connected();
        Assert.Equal(new Uri(SessionHost.Url), client.ServerUri);
        var o = client.Options;
        Assert.Equal("/socket.io", o.Path);
        Assert.Equal("tok-abc", Assert.IsAssignableFrom<IReadOnlyDictionary<string, string>>(o.Auth)["token"]);
        // The options are pinned by value, so a change to the reconnect timing must be made here
        // as well: delays start at 2 s and are capped at 5 s.
        Assert.Equal(9999, o.ReconnectionAttempts);
        Assert.Equal(TimeSpan.FromMilliseconds(2000), o.ReconnectionDelay);
        Assert.Equal(TimeSpan.FromMilliseconds(5000), o.ReconnectionDelayMax);
        Assert.Equal(0.5, o.RandomizationFactor);
        Assert.Equal(TimeSpan.FromSeconds(20), o.ConnectionTimeout);
        Assert.Equal(SocketTransport.PollingWithUpgrade, o.Transport);
        Assert.Contains("device-forceLogout", client.ListenedEvents);
        Assert.True(gs.IsGlobalSocketConnected);
        Assert.True(_s.SessionLogged("Global socket CONNECTED. Listening for device-forceLogout."));

        // A second call finds the live connection and returns, so the list of created clients
        // still holds one.
        gs.ConnectGlobalSocket();
        Assert.True(_s.SessionLogged("Global socket already connected."));
        Assert.Single(_s.Sockets.Created);
    }

    [Fact]
    public void No_token_no_connection()
    {
        var gs = _s.CreateGS();
        gs.ConnectGlobalSocket();
        Assert.Empty(_s.Sockets.Created);
        // The token is checked before a client is created, so nothing is left to release.
        Assert.True(_s.SessionLogged("No token found, cannot connect global socket."));
    }

    [Fact]
    public void A_failed_connect_is_logged_and_an_unconnected_client_is_replaced_and_released()
    {
        var gs = _s.CreateGS();
        gs.SaveLoginData("1234567890", "tok-abc");
        gs.ConnectGlobalSocket();
        var first = _s.Sockets.Last!;
        first.SimulateConnectFailure("connection refused");
        _s.Step(2);
        Assert.True(_s.SessionLogged("Global socket connection FAILED: connection refused | URL: " + SessionHost.Url));

        // The first client exists but never connected, so the "already connected" path does not
        // apply. It is disposed and its listeners are removed, which keeps it from delivering
        // events beside its replacement.
        gs.ConnectGlobalSocket();
        Assert.Equal(2, _s.Sockets.Created.Count);
        Assert.True(first.IsDisposed);
        Assert.Empty(first.ListenedEvents);
    }

    [Fact]
    public void The_same_forced_logout_twice_gives_one_logout()
    {
        var (gs, client) = Connected();
        client.Push("device-forceLogout", Kick);
        // Both events are queued before a frame runs. Each is received and parsed, hence the
        // counts of 2 below, but the second stops at the in-progress check.
        client.Push("device-forceLogout", Kick);
        Assert.False(gs.IsForceLogoutInProgress); // only posted so far
        _s.Step(3);

        Assert.Equal(2, _s.SessionCount("Received device-forceLogout event: " + Kick));
        Assert.Equal(2, _s.SessionCount("forceLogout=True old=dev-old new=dev-new reason=new_login"));
        Assert.Equal(1, _s.SessionCount("Force logout already in progress - ignoring duplicate event."));
        Assert.True(gs.HasExecutedForceLogout);
        Assert.Equal(1, _s.DashLoads);
        // The logout closes the connection before the login is cleared.
        Assert.True(client.IsDisposed);
        // In Socket.IO this reason means that the client side closed the connection, not the
        // server.
        Assert.True(_s.SessionLogged("Global socket DISCONNECTED: io client disconnect"));
        Assert.False(gs.IsGlobalSocketConnected);
    }

    /// <summary>
    /// A well-formed payload with false is logged, its absent fields shown as empty. The others,
    /// including a string where a boolean belongs, end in the parse error, which the null in the
    /// second column stands for.
    /// </summary>
    [Theory]
    [InlineData("{\"forceLogout\":false,\"message\":\"x\"}", "forceLogout=False old= new= reason=")]
    [InlineData("not json", null)]
    [InlineData("", null)]
    [InlineData("[1,2]", null)]
    [InlineData("{\"forceLogout\":\"yes\"}", null)]
    public void Payloads_that_do_not_force_a_logout_change_nothing(string payload, string? logged)
    {
        var (gs, client) = Connected();
        client.Push("device-forceLogout", payload);
        _s.Step(3);
        Assert.False(gs.IsForceLogoutInProgress);
        Assert.Equal(0, _s.DashLoads);
        if (logged is null) Assert.True(_s.DevLogged("Error parsing device-forceLogout: "));
        else Assert.True(_s.SessionLogged(logged));
    }

    [Fact]
    public void A_reconnect_asks_for_a_validation_under_the_cooldown()
    {
        var (gs, client) = Connected();
        // Lets the first validation finish, so the cooldown is running and later requests can be
        // counted from 1.
        Assert.True(_s.Pump(() => _s.Requests(SessionHost.ProfileUrl) == 1 && !gs.IsValidatingSession));
        client.SimulateDisconnect();
        client.SimulateReconnect(3);
        _s.Step(2);
        Assert.True(_s.SessionLogged("Global socket RECONNECTED after attempt 3"));
        Assert.Equal(1, _s.Requests(SessionHost.ProfileUrl)); // cooldown still running
        // Carries the clock past the cooldown, so a second request is allowed to go out.
        _s.StepSeconds(31f);
        client.SimulateReconnect(4);
        Assert.True(_s.Pump(() => _s.Requests(SessionHost.ProfileUrl) == 2));
    }

    [Fact]
    public void Destroying_the_session_object_releases_the_connection()
    {
        var (gs, client) = Connected();
        // Destroying the object disposes the client and clears GS.instance, which lets a later GS
        // take its place.
        Engine.Scenes.Objects.Destroy(gs.gameObject);
        Assert.True(client.IsDisposed);
        Assert.Null(GS.instance);
    }
}
