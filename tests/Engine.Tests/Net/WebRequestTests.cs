/*
 * Runs WebRequest against a loopback TestHttpServer and checks the result kind, status, body,
 * headers, progress and files on disk. The server's handlers run on pool threads, so a test steers
 * them through captured locals, cancellation tokens and completion sources. Tests that touch files
 * work in a temporary folder that lives as long as the test instance. WaitUntilAsync polls for
 * state that offers nothing to await, and FrameContext plays a main thread whose posted work runs
 * only when the test calls RunFrame.
 */
using Engine.Hosting;
using System.Diagnostics;
using System.Net;
using System.Text;
using Engine.Net;
using WebRequest = Engine.Net.WebRequest;

namespace Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// The Guid keeps tests running side by side out of each other's files. xUnit creates a new
    /// instance for each test case, so the folder starts empty, and the tests that list its files
    /// count on that.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "webrequest-tests-" + Guid.NewGuid().ToString("N"));

    public WebRequestTests()
    {
        new EngineWorld().MakeCurrent();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Nothing_listening_gives_status_0_and_an_error_text()
    {
        // The test counts on nobody listening on this port: no HTTP answer arrives, so there is no
        // status to report and StatusCode stays 0.
        using var request = WebRequest.Get($"http://127.0.0.1:{SocketIoServer.FreePort()}/api/users/profile");

        var response = await request.SendAsync();

        Assert.Equal(0, response.StatusCode);
        Assert.Equal(WebResult.ConnectionError, response.Result);
        Assert.False(string.IsNullOrEmpty(response.Error));
        Assert.False(response.IsSuccess);
        Assert.Same(response, request.Response);
    }

    [Theory]
    [InlineData(401, "{\"message\":\"Unauthorized\"}")]
    [InlineData(403, "Your account is deleted")]
    [InlineData(404, "not here")]
    [InlineData(500, "{\"message\":\"boom\"}")]
    public async Task An_error_status_is_a_protocol_error_with_its_body(int status, string body)
    {
        // The handler only fills the response; TestHttpServer closes it after the handler returns,
        // which ends the body for the client.
        using var server = new TestHttpServer(async context =>
        {
            context.Response.StatusCode = status;
            context.Response.Headers["X-Trace"] = "t-1";
            await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(body));
        });
        using var request = WebRequest.Get(server.Url("api/bid"));

        var response = await request.SendAsync();

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(WebResult.ProtocolError, response.Result);
        Assert.Equal(body, response.Text);
        // The server sent X-Trace, so finding it as x-trace shows that the header lookup ignores
        // case.
        Assert.Equal("t-1", response.GetHeader("x-trace"));
        Assert.Contains(status.ToString(), response.Error);
        Assert.False(response.IsSuccess);
    }

    /// <summary>
    /// Each row holds the shape for Create, then the expected method, content type, body bytes and
    /// Content-Length. An empty content type or a null length means that the value is not checked.
    /// The JSON text has 13 characters but 16 bytes in UTF-8 (é takes two, € three), so a wrong
    /// encoding or a length counted in characters would show.
    /// </summary>
    public static TheoryData<string, string, string, byte[], string?> Shapes => new()
    {
        { "get", "GET", "", [], null },
        { "delete", "DELETE", "", [], null },
        { "json", "POST", "application/json", Encoding.UTF8.GetBytes("{\"name\":\"é€\"}"), null },
        { "text", "POST", "text/plain", "a=1"u8.ToArray(), null },
        { "empty form", "POST", "application/x-www-form-urlencoded", [], "0" },
    };

    /// <summary>
    /// The json shape passes no content type, so its row checks the one Post picks by itself. A
    /// shape not named here falls through to PostForm, as "empty form" does, so a new row in Shapes
    /// needs its own arm.
    /// </summary>
    private static WebRequest Create(string shape, string url) => shape switch
    {
        "get" => WebRequest.Get(url),
        "delete" => WebRequest.Delete(url),
        "json" => WebRequest.Post(url, "{\"name\":\"é€\"}"),
        "text" => WebRequest.Post(url, "a=1", "text/plain"),
        _ => WebRequest.PostForm(url),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public async Task Sends_method_headers_and_exact_body(string shape, string method, string contentType, byte[] body, string? contentLength)
    {
        // The handler sets these on another thread, but before it writes its answer, so they are
        // filled by the time SendAsync returns a successful response.
        string? seenMethod = null, seenAuth = null, seenType = null, seenLength = null;
        byte[] seenBody = [];
        using var server = new TestHttpServer(async context =>
        {
            seenMethod = context.Request.HttpMethod;
            seenAuth = context.Request.Headers["Authorization"];
            seenType = context.Request.ContentType;
            seenLength = context.Request.Headers["Content-Length"];
            using var copy = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(copy);
            seenBody = copy.ToArray();
            context.Response.ContentType = "application/json; charset=utf-8";
            await context.Response.OutputStream.WriteAsync("{\"ok\":\"ü\"}"u8.ToArray());
        });
        using var request = Create(shape, server.Url("api/users/me"));
        request.SetRequestHeader("Authorization", "Bearer abc");

        var response = await request.SendAsync();

        Assert.Equal(WebResult.Success, response.Result);
        Assert.True(response.IsSuccess);
        Assert.Equal(200, response.StatusCode);
        Assert.Equal("{\"ok\":\"ü\"}", response.Text);
        Assert.Equal("{\"ok\":\"ü\"}"u8.ToArray(), response.Bytes);
        Assert.StartsWith("application/json", response.GetHeader("Content-Type"));
        Assert.Equal(method, seenMethod);
        Assert.Equal("Bearer abc", seenAuth);
        Assert.Equal(body, seenBody);
        if (contentType.Length > 0)
            Assert.Equal(contentType, seenType);
        // A POST without a body must still declare a length of 0 rather than leave the header out.
        if (contentLength is not null)
            Assert.Equal(contentLength, seenLength);
        Assert.Equal("Bearer abc", request.RequestHeaders["authorization"]);
    }

    [Fact]
    public async Task A_time_out_ends_a_request_the_server_never_answers()
    {
        using var release = new CancellationTokenSource();
        // The handler never answers by itself. Cancelling release at the end makes the delay
        // throw, and TestHttpServer then aborts the response, so no handler stays waiting after
        // the test.
        using var server = new TestHttpServer(_ => Task.Delay(Timeout.Infinite, release.Token));
        using var request = WebRequest.Get(server.Url("api/app-settings"));
        request.Timeout = TimeSpan.FromMilliseconds(300);

        var watch = Stopwatch.StartNew();
        var response = await request.SendAsync();

        // The 10 seconds are far above the 300 ms limit to allow for a slow machine, yet still
        // show that the wait was cut short.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"took {watch.Elapsed}");
        // A time-out comes back as an ordinary response with a ConnectionError, unlike the
        // caller's own cancellation, which throws.
        Assert.Equal(WebResult.ConnectionError, response.Result);
        Assert.Equal(0, response.StatusCode);
        Assert.Equal("Request timeout", response.Error);
        release.Cancel();
    }

    [Fact]
    public async Task The_callers_cancellation_throws_promptly()
    {
        using var release = new CancellationTokenSource();
        using var server = new TestHttpServer(_ => Task.Delay(Timeout.Infinite, release.Token));
        using var request = WebRequest.Get(server.Url("slow"));
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));

        var watch = Stopwatch.StartNew();
        // ThrowsAnyAsync also accepts derived types such as TaskCanceledException, which
        // ThrowsAsync would reject.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => request.SendAsync(cancel.Token));

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"took {watch.Elapsed}");
        release.Cancel();
    }

    [Fact]
    public async Task A_file_download_reports_progress_while_running_and_replaces_the_file_at_the_end()
    {
        // The cast keeps the low byte, so i = 37 gives 259 - 256 = 3. As 7 is odd, the values go
        // through all 256 bytes before repeating, and a lost or shifted block would most likely
        // break the comparison at the end.
        var payload = Enumerable.Range(0, 400_000).Select(i => (byte)(i * 7)).ToArray();
        // Without this option, setting the result could run the waiting side inline, on the thread
        // of the one who sets it, and mix the server's steps with the test's.
        var halfSent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var goOn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new TestHttpServer(async context =>
        {
            // The full length is declared up front so that a fraction can be worked out: 200,000
            // of 400,000 bytes is about 0.5, inside the range of 0.4 to 0.99 checked below.
            context.Response.ContentLength64 = payload.Length;
            await context.Response.OutputStream.WriteAsync(payload.AsMemory(0, payload.Length / 2));
            await context.Response.OutputStream.FlushAsync();
            halfSent.TrySetResult();
            await goOn.Task;
            await context.Response.OutputStream.WriteAsync(payload.AsMemory(payload.Length / 2));
        });
        string target = Path.Combine(_folder, "sub", "update.apk");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The old content lets the test tell a file replaced at the end from one overwritten
        // during the transfer.
        await File.WriteAllTextAsync(target, "old build");
        using var request = WebRequest.Get(server.Url("build.apk"));
        request.DownloadPath = target;

        var sending = request.SendAsync();
        await halfSent.Task.WaitAsync(TimeSpan.FromSeconds(15));
        // halfSent only says that the server has written its half; the client may not have read it
        // yet, so the progress has to be polled.
        await WaitUntilAsync(() => request.Progress >= 0.4f);
        Assert.InRange(request.Progress, 0.4f, 0.99f);
        Assert.False(request.IsDone);
        // The server is held at goOn here, so this read surely happens in mid-download, when the
        // target must still have its old content.
        Assert.Equal("old build", await File.ReadAllTextAsync(target));
        goOn.SetResult();
        var response = await sending.WaitAsync(TimeSpan.FromSeconds(15));

        Assert.Equal(WebResult.Success, response.Result);
        Assert.Equal(target, response.FilePath);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(payload, await File.ReadAllBytesAsync(target));
        // The target being the only file in its folder shows that nothing temporary was left
        // beside it.
        Assert.Equal(["update.apk"], Directory.GetFiles(Path.GetDirectoryName(target)!).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_download_cut_short_keeps_the_old_file_and_leaves_no_partial_file()
    {
        using var server = new TestHttpServer(async context =>
        {
            // The server promises 100,000 bytes, sends 10,000 and drops the connection, so the
            // client can tell that the body is incomplete even though the headers arrived in good
            // order.
            context.Response.ContentLength64 = 100_000;
            await context.Response.OutputStream.WriteAsync(new byte[10_000]);
            await context.Response.OutputStream.FlushAsync();
            context.Response.Abort();
        });
        string target = Path.Combine(_folder, "update.apk");
        await File.WriteAllTextAsync(target, "old build");
        using var request = WebRequest.Get(server.Url("build.apk"));
        request.DownloadPath = target;

        var response = await request.SendAsync();

        Assert.Equal(WebResult.ConnectionError, response.Result);
        Assert.Equal("old build", await File.ReadAllTextAsync(target));
        Assert.Equal(["update.apk"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_download_answered_with_an_error_status_writes_no_file_and_keeps_the_body()
    {
        using var server = new TestHttpServer(async context =>
        {
            context.Response.StatusCode = 404;
            await context.Response.OutputStream.WriteAsync("{\"message\":\"no build\"}"u8.ToArray());
        });
        // No file is created beforehand, so the empty folder at the end proves that the error body
        // went into the response and not to the download path.
        string target = Path.Combine(_folder, "update.apk");
        using var request = WebRequest.Get(server.Url("build.apk"));
        request.DownloadPath = target;

        var response = await request.SendAsync();

        Assert.Equal(WebResult.ProtocolError, response.Result);
        Assert.Equal("{\"message\":\"no build\"}", response.Text);
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public async Task A_download_that_cannot_be_stored_is_a_data_processing_error()
    {
        using var server = new TestHttpServer(context => context.Response.OutputStream.WriteAsync("data"u8.ToArray()).AsTask());
        // A plain file stands where the download path needs a directory, so storing fails whatever
        // rights the test runs with.
        string blocker = Path.Combine(_folder, "file");
        await File.WriteAllTextAsync(blocker, "x");
        using var request = WebRequest.Get(server.Url("build.apk"));
        request.DownloadPath = Path.Combine(blocker, "update.apk");

        var response = await request.SendAsync();

        Assert.Equal(WebResult.DataProcessingError, response.Result);
        // The server did answer, so the status stays 200 although the result is an error: the
        // failure lies in storing the data, not in the transfer.
        Assert.Equal(200, response.StatusCode);
    }

    [Fact]
    public async Task The_transfer_does_not_need_the_callers_context_and_the_caller_resumes_on_it()
    {
        var body = new byte[1_000_000];
        using var server = new TestHttpServer(async context =>
        {
            // The million bytes go out as 100 flushed pieces of 10,000, so the client will likely
            // need many reads. If one of them resumed on the caller's context, the transfer would
            // stall there, as nothing pumps it.
            for (int offset = 0; offset < body.Length; offset += 10_000)
            {
                await context.Response.OutputStream.WriteAsync(body.AsMemory(offset, 10_000));
                await context.Response.OutputStream.FlushAsync();
            }
        });
        var mainThread = new FrameContext();
        bool resumedInsideFrame = false;
        async Task CallerAsync()
        {
            using var request = WebRequest.Get(server.Url("big"));
            var response = await request.SendAsync();
            Assert.Equal(body.Length, response.Bytes.Length);
            resumedInsideFrame = mainThread.InFrame;
        }

        // Nothing pumps the context: the transfer must finish on its own, so a single frame then resumes the caller.
        var caller = mainThread.Run(CallerAsync);
        // Post only queues, so a pending item means that the request has finished and the caller's
        // continuation is waiting for a frame.
        await WaitUntilAsync(() => mainThread.Pending > 0);
        Assert.False(caller.IsCompleted);
        mainThread.RunFrame();

        // RunFrame runs the continuation on this thread to its end, so the caller is complete here
        // without another wait. A failed assertion inside CallerAsync shows up in its exception
        // text.
        Assert.True(caller.IsCompletedSuccessfully, caller.Exception?.ToString());
        Assert.True(resumedInsideFrame);
    }

    /// <summary>
    /// Checks the condition about every 10 ms and throws after 15 seconds, so a condition that
    /// never comes true fails the test instead of hanging it.
    /// </summary>
    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(15))
                throw new TimeoutException("condition not met");
            await Task.Delay(10);
        }
    }

    /// <summary>A main-thread context that runs posted work only when a frame is run.</summary>
    private sealed class FrameContext : SynchronizationContext
    {
        /// <summary>
        /// Pool threads post while the test thread counts or dequeues, so each access takes the
        /// lock on the queue itself.
        /// </summary>
        private readonly Queue<(SendOrPostCallback Callback, object? State)> _queue = new();

        public bool InFrame { get; private set; }

        public int Pending
        {
            get
            {
                lock (_queue)
                    return _queue.Count;
            }
        }

        public override void Post(SendOrPostCallback d, object? state)
        {
            lock (_queue)
                _queue.Enqueue((d, state));
        }

        /// <summary>
        /// Installs this context only while work runs up to its first unfinished await, which
        /// captures it for the continuation. The previous one is put back before returning;
        /// otherwise the test's own awaits would be posted here and wait for a frame that nobody
        /// runs.
        /// </summary>
        public Task Run(Func<Task> work)
        {
            var previous = Current;
            SetSynchronizationContext(this);
            try
            {
                return work();
            }
            finally
            {
                SetSynchronizationContext(previous);
            }
        }

        /// <summary>
        /// Runs queued work until the queue is empty, including what the callbacks post meanwhile.
        /// Being the current context during the frame lets later awaits in that work come back here
        /// too.
        /// </summary>
        public void RunFrame()
        {
            var previous = Current;
            SetSynchronizationContext(this);
            InFrame = true;
            try
            {
                while (true)
                {
                    (SendOrPostCallback Callback, object? State) item;
                    lock (_queue)
                    {
                        if (!_queue.TryDequeue(out item))
                            return;
                    }
                    // Called outside the lock, so other threads can go on posting while a callback
                    // runs.
                    item.Callback(item.State);
                }
            }
            finally
            {
                // Reset even when a callback throws, so InFrame is true only while RunFrame is on
                // the stack.
                InFrame = false;
                SetSynchronizationContext(previous);
            }
        }
    }
}
