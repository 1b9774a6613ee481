/*
 * Sends real requests to local servers that misbehave and checks the result, the error text and
 * the memory used. Backend turns the name of a case into a server handler, and the theory runs
 * each name with short timeouts while it measures what the process allocates. Two further tests
 * cover a compressed reply that fits the cap and redirects within one origin. The constructor
 * makes a new world current for the test, and Dispose cancels the token that handlers in the
 * theory wait on.
 */
using Engine.Hosting;
using System.IO.Compression;
using System.Net;
using System.Text;
using Engine.Net;
using WebRequest = Engine.Net.WebRequest;

namespace Engine.Tests.Net;

/// <summary>
/// Backends that answer the way they should not, over real sockets and the real transport: every
/// call ends with a clear error, in bounded time, without holding more than its caps in memory.
/// </summary>
// The allocation check counts every thread of the process, so nothing may run beside it.
[Collection(AloneCollection.Name)]
public sealed class HostileReplyTests : IDisposable
{
    /// <summary>
    /// 800 chunks of 64 KiB, an exact multiple, so Stream sends just the number of bytes that "huge
    /// body" announces as its length.
    /// </summary>
    private const long HugeBytes = 50L * 1024 * 1024;
    /// <summary>
    /// One shared buffer for all writes. The server runs in the measured process, so a new buffer
    /// for each write would count against the allocation limit.
    /// </summary>
    private static readonly byte[] _chunk = Enumerable.Repeat((byte)'x', 64 * 1024).ToArray();
    private static readonly Lazy<byte[]> _bomb = new(() =>
    {
        // 64 MiB of zeros in well under a megabyte.
        using var packed = new MemoryStream();
        // Disposing the gzip stream writes its final block, so this scope must end before ToArray.
        // leaveOpen keeps it from closing the memory stream as well.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // The same 1 MiB block is written 64 times, so building the bomb does not itself
            // allocate 64 MiB. That matters because it is built on first use, inside the measured
            // call.
            var zeros = new byte[1024 * 1024];
            for (int i = 0; i < 64; i++) gzip.Write(zeros);
        }
        return packed.ToArray();
    });

    private readonly CancellationTokenSource _stop = new();
    private int _otherHostHits;

    public HostileReplyTests() => new EngineWorld().MakeCurrent();

    public void Dispose()
    {
        // Ends the handlers still waiting in "hang" and "drip", which have no end of their own.
        _stop.Cancel();
        _stop.Dispose();
    }

    private static async Task Stream(HttpListenerResponse response, long total, CancellationToken stop)
    {
        for (long sent = 0; sent < total && !stop.IsCancellationRequested; sent += _chunk.Length)
            await response.OutputStream.WriteAsync(_chunk, stop);
    }

    private Func<HttpListenerContext, Task> Backend(string kind, string otherHost) => async context =>
    {
        var response = context.Response;
        switch (kind)
        {
            case "gzip bomb":
                response.Headers["Content-Encoding"] = "gzip";
                response.ContentType = "application/json";
                await response.OutputStream.WriteAsync(_bomb.Value, _stop.Token);
                break;
            case "huge body":
                response.ContentLength64 = HugeBytes;
                await Stream(response, HugeBytes, _stop.Token);
                break;
            case "huge body without length":
                response.SendChunked = true;
                await Stream(response, HugeBytes, _stop.Token);
                break;
            case "huge error body":
                response.StatusCode = 500;
                response.SendChunked = true;
                await Stream(response, HugeBytes, _stop.Token);
                break;
            case "hang":
                await Task.Delay(Timeout.Infinite, _stop.Token);
                break;
            case "drip":
                response.SendChunked = true;
                // A byte arrives every 50 ms, so the one-second IdleTimeout keeps being met and
                // the overall two-second Timeout has to end the call.
                while (!_stop.IsCancellationRequested)
                {
                    await response.OutputStream.WriteAsync("{"u8.ToArray(), _stop.Token);
                    await response.OutputStream.FlushAsync(_stop.Token);
                    await Task.Delay(50, _stop.Token);
                }
                break;
            case "redirect to another host":
                // A 307 asks the client to repeat the same method and body at the new address, so
                // following it would send the login data to the other server.
                response.StatusCode = 307;
                response.RedirectLocation = otherHost + "api/users/login";
                break;
        }
    };

    [Theory]
    [InlineData("gzip bomb", WebResult.DataProcessingError, "too large")]
    [InlineData("huge body", WebResult.DataProcessingError, "too large")]
    [InlineData("huge body without length", WebResult.DataProcessingError, "too large")]
    [InlineData("huge error body", WebResult.ProtocolError, "500")]
    [InlineData("hang", WebResult.ConnectionError, "timeout")]
    [InlineData("drip", WebResult.ConnectionError, "timeout")]
    [InlineData("redirect to another host", WebResult.ProtocolError, "another origin")]
    public async Task Each_bad_answer_ends_in_a_clear_error_with_memory_bounded(string kind, WebResult result, string error)
    {
        using var otherHost = new TestHttpServer(_ =>
        {
            // Runs on a server thread, hence the interlocked increment here and the volatile read
            // in the test.
            Interlocked.Increment(ref _otherHostHits);
            return Task.CompletedTask;
        });
        using var server = new TestHttpServer(Backend(kind, otherHost.Url("")));
        using var request = WebRequest.Post(server.Url("api/users/login"), "{\"acnumber\":\"NB1\",\"password\":\"secret\"}");
        request.Timeout = TimeSpan.FromSeconds(2);
        request.IdleTimeout = TimeSpan.FromSeconds(1);

        // This counter only grows: memory that was collected again still counts. A body buffered
        // whole and then dropped would therefore show up too.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var response = await request.SendAsync();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.False(response.IsSuccess);
        Assert.Equal(result, response.Result);
        Assert.Contains(error, response.Error, StringComparison.OrdinalIgnoreCase);
        Assert.True(response.Bytes.Length <= WebRequest.DefaultMaxBodyBytes, $"kept {response.Bytes.Length} bytes");
        // An error body is cut at its own cap and kept, and the result stays ProtocolError. A
        // successful reply that is too large gives DataProcessingError instead.
        if (kind == "huge error body")
            Assert.Equal(WebRequest.MaxErrorBodyBytes, response.Bytes.Length);
        // The caps are a few MiB; reading any of these whole would take well over 50 MiB.
        Assert.True(allocated < 40L * 1024 * 1024, $"{kind}: allocated {allocated / (1024 * 1024)} MiB");
        // Checked in every case, but it matters for the redirect: the other server must not have
        // received a single request.
        Assert.Equal(0, Volatile.Read(ref _otherHostHits));
    }

    [Fact]
    public async Task A_compressed_reply_within_the_cap_is_read_whole()
    {
        var json = "{\"message\":\"" + new string('a', 100_000) + "\"}";
        using var server = new TestHttpServer(async context =>
        {
            using var packed = new MemoryStream();
            // The inner stream must be closed before ToArray, or the end of the compressed data
            // would be missing and the reply could not be read whole.
            using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                gzip.Write(Encoding.UTF8.GetBytes(json));
            context.Response.Headers["Content-Encoding"] = "gzip";
            await context.Response.OutputStream.WriteAsync(packed.ToArray());
        });
        using var request = WebRequest.Get(server.Url("api/users/profile"));

        var response = await request.SendAsync();

        Assert.True(response.IsSuccess, response.ToString());
        Assert.Equal(json, response.Text);
    }

    /// <summary>
    /// GET and DELETE are sent without a body and may follow the redirect; the POST has one and
    /// must stop at the 308.
    /// </summary>
    [Theory]
    [InlineData("GET", true)]
    [InlineData("DELETE", true)]
    [InlineData("POST", false)]
    public async Task Same_origin_redirects_are_followed_only_without_a_body(string method, bool followed)
    {
        var bodies = new List<string>();
        using var server = new TestHttpServer(async context =>
        {
            string body;
            // The body is read before any reply, so the list holds one entry for each request that
            // arrived, an empty string where there was no body.
            using (var reader = new StreamReader(context.Request.InputStream))
                body = await reader.ReadToEndAsync();
            lock (bodies) bodies.Add(body);
            if (context.Request.Url!.AbsolutePath == "/old")
            {
                // Like 307, a 308 keeps the method and the body, so a client that followed it
                // would send the password a second time.
                context.Response.StatusCode = 308;
                context.Response.RedirectLocation = "/new";
                return;
            }
            await context.Response.OutputStream.WriteAsync("{\"ok\":1}"u8.ToArray());
        });
        using var request = method == "POST"
            ? WebRequest.Post(server.Url("old"), "{\"password\":\"secret\"}")
            : new WebRequest(new HttpMethod(method), server.Url("old"));

        var response = await request.SendAsync();

        Assert.Equal(followed, response.IsSuccess);
        lock (bodies)
        {
            // Followed means two requests, /old and /new; not followed means /old alone.
            Assert.Equal(followed ? 2 : 1, bodies.Count);
            // The body went once, to the address the caller chose.
            Assert.Equal(method == "POST" ? 1 : 0, bodies.Count(b => b.Contains("secret", StringComparison.Ordinal)));
        }
        if (!followed) Assert.Contains("body", response.Error);
    }
}
