using System.Net;

namespace Engine.Tests.Net;

/// <summary>An HttpListener on a free loopback port; each request goes to the handler.</summary>
public sealed class TestHttpServer : IDisposable
{
    private HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;

    public TestHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        // A free port can be taken by a test running alongside before the listener binds it: try another.
        for (int attempt = 1; ; attempt++)
        {
            Port = SocketIoServer.FreePort();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                _listener.Close();
                _listener = new HttpListener();
            }
        }
        _ = AcceptLoopAsync();
    }

    public int Port { get; private set; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    public void Dispose()
    {
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                try
                {
                    // Ports are reused between tests: a kept-alive connection to an earlier server
                    // would make the shared client's next POST fail on a stale socket.
                    context.Response.KeepAlive = false;
                    await _handler(context);
                    context.Response.Close();
                }
                catch (Exception)
                {
                    try
                    {
                        context.Response.Abort();
                    }
                    catch (Exception)
                    {
                    }
                }
            });
        }
    }
}
