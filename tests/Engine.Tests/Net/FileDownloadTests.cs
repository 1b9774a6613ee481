/*
 * Runs FileDownload against a local HTTP server and checks the status it reports, the paths it
 * asked for and what it leaves on disk. The constructor makes a fresh temporary folder and starts
 * the server, whose Serve method picks a behaviour by request path and notes the path in _seen.
 * Each test downloads to Target in that folder. Dispose stops the server before it deletes the
 * folder.
 */
using System.Net;
using System.Security.Cryptography;
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class FileDownloadTests : IDisposable
{
    /// <summary>
    /// Made once for the class. The content is random, so a file or hash that matches it must come
    /// from the bytes served.
    /// </summary>
    private static readonly byte[] _body = RandomNumberGenerator.GetBytes(300_000);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nalbo-download-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _seen = [];
    private readonly TestHttpServer _server;

    public FileDownloadTests()
    {
        Directory.CreateDirectory(_folder);
        _server = new TestHttpServer(Serve);
    }

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string Target => Path.Combine(_folder, "package.tar.gz");

    private async Task Serve(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath;
        // Requests are handled on other threads than the test's, so both sides take this lock
        // around the list.
        lock (_seen) _seen.Add(path);
        var res = context.Response;
        switch (path)
        {
            case "/file":
                res.ContentLength64 = _body.Length;
                await res.OutputStream.WriteAsync(_body);
                break;
            case "/hop":
                res.StatusCode = 302;
                res.RedirectLocation = "/file";
                break;
            case "/away":
                res.StatusCode = 307;
                res.RedirectLocation = "http://localhost:" + _server.Port + "/file";
                break;
            case "/loop":
                res.StatusCode = 302;
                res.RedirectLocation = "/loop";
                break;
            case "/stall":
                res.ContentLength64 = _body.Length;
                // Sends 1,000 of the 300,000 promised bytes and then stays silent for 20 seconds,
                // far beyond the test's one-second StallTimeout.
                await res.OutputStream.WriteAsync(_body.AsMemory(0, 1000));
                await res.OutputStream.FlushAsync();
                await Task.Delay(TimeSpan.FromSeconds(20));
                break;
            case "/drip":
            case "/drip-unsized":
                // A byte now and then, each well within the stall time.
                if (path == "/drip") res.ContentLength64 = 3000;
                else res.SendChunked = true;
                // One byte each 300 ms is about 3 bytes per second. No gap reaches the one-second
                // StallTimeout, so only the minimum rate of 1000 can end it early; the whole body
                // would take 15 minutes.
                for (int i = 0; i < 3000; i++)
                {
                    await res.OutputStream.WriteAsync(_body.AsMemory(i, 1));
                    await res.OutputStream.FlushAsync();
                    await Task.Delay(300);
                }
                break;
            case "/short":
                res.ContentLength64 = _body.Length;
                await res.OutputStream.WriteAsync(_body.AsMemory(0, 1000));
                // Cuts the connection with most of the promised length unsent. It returns at once
                // so that the Close below is not called on an aborted response.
                res.Abort();
                return;
            default:
                res.StatusCode = 404;
                break;
        }
        res.Close();
    }

    [Fact]
    public async Task The_body_lands_in_the_file_with_its_hash_taken_while_streaming()
    {
        // Starts at the redirect, so the run also covers a relative Location and a FinalUrl that
        // differs from the address asked for.
        var download = new FileDownload(_server.Url("hop"), Target);
        var result = await download.RunAsync();

        Assert.Equal(FileDownloadStatus.Success, result.Status);
        Assert.Equal(Convert.ToHexString(SHA256.HashData(_body)), result.Sha256);
        Assert.Equal(_body, await File.ReadAllBytesAsync(Target));
        Assert.Equal(_server.Url("file"), result.FinalUrl!.ToString());
        Assert.Equal(1f, download.Progress);
        Assert.False(File.Exists(download.PartPath));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Target));
    }

    // Each case: the path asked for, how it ends, the paths the server saw.
    [Theory]
    [InlineData("away", FileDownloadStatus.Refused, "/away")]
    [InlineData("loop", FileDownloadStatus.HttpError, "/loop /loop /loop /loop /loop /loop")]
    [InlineData("stall", FileDownloadStatus.Stalled, "/stall")]
    [InlineData("short", FileDownloadStatus.ConnectionError, "/short")]
    [InlineData("drip", FileDownloadStatus.TooSlow, "/drip")]
    [InlineData("drip-unsized", FileDownloadStatus.TooSlow, "/drip-unsized")]
    [InlineData("missing", FileDownloadStatus.HttpError, "/missing")]
    public async Task A_failed_download_leaves_no_file(string path, FileDownloadStatus status, string seen)
    {
        // An older file stands at the target, so the test can show that a failed run leaves it
        // unchanged and removes only its own part file.
        await File.WriteAllTextAsync(Target, "an older download");
        var download = new FileDownload(_server.Url(path), Target)
        {
            // Only this server's own address passes; "localhost" is another host as far as the check goes.
            CheckAddress = uri => uri.Host == "127.0.0.1" ? null : "not allowed: " + uri.Host,
            StallTimeout = TimeSpan.FromSeconds(1),
            MinBytesPerSecond = 1000,
        };
        var result = await download.RunAsync();

        Assert.Equal(status, result.Status);
        Assert.Null(result.Sha256);
        Assert.False(File.Exists(download.PartPath));
        Assert.Equal("an older download", await File.ReadAllTextAsync(Target));
        // The paths are compared in order and number. For "loop" that means six requests: the
        // first and five followed redirects.
        lock (_seen) Assert.Equal(seen, string.Join(' ', _seen));
        if (status == FileDownloadStatus.Refused) Assert.Equal("not allowed: localhost", result.Error);
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused()
    {
        // The server announces 300,000 bytes against a limit of 1,000. No older file is written
        // here, so the target must not exist afterwards.
        var download = new FileDownload(_server.Url("file"), Target) { MaxBytes = 1000 };
        var result = await download.RunAsync();
        Assert.Equal(FileDownloadStatus.TooLarge, result.Status);
        Assert.False(File.Exists(Target));
    }
}
