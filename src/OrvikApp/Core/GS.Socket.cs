using Engine.Logging;
using Engine.Net;

namespace OrvikApp.Core;

public sealed partial class GS
{
    public const string ForceLogoutEvent = "device-forceLogout";

    /// <summary>The backend's options for the session-wide connection.</summary>
    public static SocketOptions GlobalSocketOptions(string token) => new()
    {
        Path = "/socket.io",
        Auth = SocketOptions.TokenAuth(token),
        Reconnection = true,
        ReconnectionAttempts = 9999,
        ReconnectionDelay = TimeSpan.FromMilliseconds(2000),
        ReconnectionDelayMax = TimeSpan.FromMilliseconds(5000),
        RandomizationFactor = 0.5,
        ConnectionTimeout = TimeSpan.FromSeconds(20),
        Transport = SocketTransport.PollingWithUpgrade,
    };

    /// <summary>Opens the connection that receives "device-forceLogout"; the caller does not wait.</summary>
    public void ConnectGlobalSocket()
    {
        GameLog.Log("Attempting to connect global socket...");
        string token = _loginData.token;
        if (string.IsNullOrEmpty(token))
        {
            GameLog.Log("No token found, cannot connect global socket.");
            return;
        }
        if (_globalSocket is { IsConnected: true })
        {
            GameLog.Log("Global socket already connected.");
            return;
        }
        // One still trying to connect would keep retrying in the background with its own handlers.
        ReleaseSocket(_globalSocket);
        _globalSocket = null;

        if (!Uri.TryCreate(URL, UriKind.Absolute, out var uri))
        {
            GameLog.Log("Global socket connection FAILED: invalid backend URL | URL: ");
            return;
        }
        Log.Info("Connecting Global Socket to URI: " + uri);

        ISocketClient client;
        try
        {
            client = SocketClientFactory.Current.Create(uri, GlobalSocketOptions(token));
        }
        catch (Exception e)
        {
            GameLog.Log("Global socket connection FAILED: " + e.Message + " | URL: " + uri);
            return;
        }
        _globalSocket = client;
        var lastError = new LastError();
        AttachGlobalHandlers(client, lastError);
        StartRoutine(async _ =>
        {
            bool connected;
            try
            {
                connected = await client.ConnectAsync();
            }
            catch (Exception e)
            {
                GameLog.Log("Global socket connection FAILED: " + e.Message + " | URL: " + uri);
                return;
            }
            if (!connected)
                GameLog.Log("Global socket connection FAILED: " + lastError.Text + " | URL: " + uri);
        });
    }

    // These run on the socket's thread: log, parse, post; nothing else.
    private void AttachGlobalHandlers(ISocketClient client, LastError lastError)
    {
        var queue = mainThreadActions;
        client.Connected += () => GameLog.Log("Global socket CONNECTED. Listening for device-forceLogout.");
        client.Disconnected += reason => GameLog.Log("Global socket DISCONNECTED: " + reason);
        client.Error += error => lastError.Text = error;
        client.Reconnected += attempt =>
        {
            GameLog.Log("Global socket RECONNECTED after attempt " + attempt);
            queue.Enqueue(ValidateSession);
        };
        client.On(ForceLogoutEvent, payload =>
        {
            GameLog.Log("Received device-forceLogout event: " + payload);
            if (!TryReadForceLogout(payload, out var data, out var error))
            {
                Log.Error("Error parsing device-forceLogout: " + error);
                return;
            }
            GameLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "forceLogout={0} old={1} new={2} reason={3}", data.forceLogout, data.oldDeviceId, data.newDeviceId, data.reason));
            if (data.forceLogout) queue.Enqueue(() => HandleForceLogout(data));
        });
    }

    /// <summary>Reads the first argument of "device-forceLogout" (game channels use it too).</summary>
    public static bool TryReadForceLogout(string? payload, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ForceLogoutData? data, out string error) =>
        BackendJson.TryParse(payload, out data, out error);

    /// <summary>Closes and releases the global connection; the caller does not wait.</summary>
    public void DisconnectGlobalSocket()
    {
        var client = _globalSocket;
        _globalSocket = null;
        ReleaseSocket(client);
    }

    private static void ReleaseSocket(ISocketClient? client)
    {
        if (client is null) return;
        client.Off(ForceLogoutEvent);
        _ = ReleaseAsync(client);
    }

    // Continues off the main loop: a disconnect may take its time, and at quit the loop is not pumped any more.
    // Disconnecting also ends the retries of a client that never got through.
    private static async Task ReleaseAsync(ISocketClient client)
    {
        try { await client.DisconnectAsync().ConfigureAwait(false); }
        catch (Exception e) { GameLog.Log("Global socket disconnect: " + e.Message); }
        try { client.Dispose(); }
        catch (Exception e) { GameLog.Log("Global socket dispose: " + e.Message); }
    }

    // Written on the socket's thread, read on the main loop after the attempt ended.
    private sealed class LastError
    {
        private volatile string m_Text = "";

        public string Text
        {
            get => m_Text;
            set => m_Text = value ?? "";
        }
    }
}
