using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Engine.Logging;
using OrvikApp.Tamsel;

namespace Nalbo.Printing;

/// <summary>
/// The desktop's printers: CUPS queues, a network printer's raw port ("socket://HOST:PORT") and
/// device files ("/dev/usb/lp0"). A job counts as printed only when it is through: the queue's job
/// completed, or the socket or device took every byte and closed.
/// </summary>
internal sealed class DesktopRawPrinter : IRawPrinter, IDisposable
{
    /// <summary>
    /// IPP operation codes, sent as the Code of a request.
    /// </summary>
    private const short PrintJob = 0x0002, CancelJob = 0x0008, GetJobAttributes = 0x0009, GetPrinterAttributes = 0x000B;
    private const short CupsGetDefault = 0x4001, CupsGetPrinters = 0x4002;
    /// <summary>
    /// Values of "job-state" and "printer-state". They are compared with boxed ints, which is how
    /// IppMessage decodes enum values.
    /// </summary>
    private const int JobCanceled = 7, JobAborted = 8, JobCompleted = 9, PrinterStopped = 5;

    private readonly CupsClient _cups;

    public DesktopRawPrinter(string? cupsServer = null) => _cups = new CupsClient(cupsServer);

    public bool IsSupported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>How often a queued job is looked at.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromMilliseconds(200);

    public async Task<IReadOnlyList<string>> InstalledPrintersAsync(CancellationToken ct)
    {
        try
        {
            var request = _cups.NewRequest(CupsGetPrinters).Add("requested-attributes", IppMessage.Keyword, "printer-name");
            var reply = await _cups.SendAsync("/", request, null, ct).ConfigureAwait(false);
            return reply.GroupsOf(IppMessage.PrinterGroup)
                .Select(g => g.FirstOrDefault(a => a.Name == "printer-name")?.Values.FirstOrDefault() as string)
                .OfType<string>().ToList();
        }
        catch (IOException) when (!_cups.IsExplicit && !Directory.Exists("/etc/cups"))
        {
            // No print system on this machine at all: it has no printers, which is not a fault.
            return [];
        }
    }

    /// <summary>As <see cref="InstalledPrintersAsync"/>; a scheduler that is not running is told without asking it.</summary>
    public async Task<(IReadOnlyList<string> Printers, string? Failure)> ListPrintersAsync(CancellationToken ct)
    {
        if (!await _cups.AnswersAsync().ConfigureAwait(false))
            return ([], Directory.Exists("/etc/cups") ? NoSpooler : null);
        try
        {
            return (await InstalledPrintersAsync(ct).ConfigureAwait(false), null);
        }
        catch (IOException e)
        {
            return ([], e.Message);
        }
    }

    private const string NoSpooler = "The print spooler does not answer";

    public async Task<string?> DefaultPrinterAsync(CancellationToken ct)
    {
        if (!await _cups.AnswersAsync().ConfigureAwait(false)) return null;
        try
        {
            var request = _cups.NewRequest(CupsGetDefault).Add("requested-attributes", IppMessage.Keyword, "printer-name");
            var reply = await _cups.SendAsync("/", request, null, ct).ConfigureAwait(false);
            return IsOk(reply) ? reply.First("printer-name") as string : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    public Task SendAsync(string printer, string jobName, byte[] data, TimeSpan timeout, CancellationToken ct)
    {
        if (printer.StartsWith(PrinterTarget.SocketScheme, StringComparison.OrdinalIgnoreCase)) return SendToSocketAsync(printer, data, timeout, ct);
        if (printer.StartsWith('/'))
        {
            if (!PrinterTarget.IsDevicePath(printer)) throw new IOException($"{printer} is not a printer device");
            return SendToDeviceAsync(Path.GetFullPath(printer), data, timeout, ct);
        }
        return SendToQueueAsync(printer, jobName, data, timeout, ct);
    }

    private async Task SendToQueueAsync(string queue, string jobName, byte[] data, TimeSpan timeout, CancellationToken ct)
    {
        string uri = _cups.PrinterUri(queue);
        string resource = "/printers/" + Uri.EscapeDataString(queue);
        var job = _cups.NewRequest(PrintJob)
            .Add("job-name", IppMessage.Name, jobName)
            .Add("document-format", IppMessage.MimeType, "application/vnd.cups-raw");
        job.Groups[0].Attributes.Insert(2, new IppAttribute("printer-uri", IppMessage.Uri, uri));
        var accepted = await _cups.SendAsync(resource, job, data, ct).ConfigureAwait(false);
        if (!IsOk(accepted))
            throw new IOException($"The printer \"{queue}\" refused the ticket: {StatusText(accepted)}");
        if (accepted.First("job-id") is not int jobId) throw new IOException("The print spooler gave the ticket no job number");

        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var state = await Ask(GetJobAttributes, uri, jobId, "job-state", ct).ConfigureAwait(false);
            switch (state.First("job-state"))
            {
                case JobCompleted:
                    return;
                case JobCanceled:
                    throw new IOException($"The ticket was cancelled on \"{queue}\"");
                case JobAborted:
                    throw new IOException($"The printer \"{queue}\" gave up on the ticket" + Reason(state.First("job-state-message")));
            }
            var printerState = await Ask(GetPrinterAttributes, uri, null, "printer-state", ct).ConfigureAwait(false);
            if (printerState.First("printer-state") is PrinterStopped)
            {
                await CancelQuietly(uri, jobId).ConfigureAwait(false);
                throw new IOException($"The printer \"{queue}\" is stopped" + Reason(printerState.First("printer-state-message")));
            }
            if (DateTime.UtcNow >= deadline)
            {
                await CancelQuietly(uri, jobId).ConfigureAwait(false);
                throw new IOException($"The printer \"{queue}\" did not print the ticket within {timeout.TotalSeconds:0} s");
            }
            await Task.Delay(PollInterval, ct).ConfigureAwait(false);
        }
    }

    private Task<IppMessage> Ask(short operation, string printerUri, int? jobId, string attribute, CancellationToken ct)
    {
        var request = _cups.NewRequest(operation);
        request.Groups[0].Attributes.Insert(2, new IppAttribute("printer-uri", IppMessage.Uri, printerUri));
        if (jobId is { } id) request.Add("job-id", IppMessage.Integer, id);
        request.Add("requested-attributes", IppMessage.Keyword, attribute, attribute + "-message");
        return _cups.SendAsync(jobId is null ? new Uri(printerUri).AbsolutePath : "/jobs", request, null, ct);
    }

    // A job that did not print is taken back, so a reprint later does not come out twice.
    private async Task CancelQuietly(string printerUri, int jobId)
    {
        try
        {
            var request = _cups.NewRequest(CancelJob).Add("job-id", IppMessage.Integer, jobId);
            request.Groups[0].Attributes.Insert(2, new IppAttribute("printer-uri", IppMessage.Uri, printerUri));
            var reply = await _cups.SendAsync("/jobs", request, null, CancellationToken.None).ConfigureAwait(false);
            if (!IsOk(reply)) Log.Warning($"[Printing] Job {jobId} not cancelled: {StatusText(reply)}");
        }
        catch (IOException e)
        {
            Log.Warning($"[Printing] Job {jobId} not cancelled: {e.Message}");
        }
    }

    /// <summary>How long a network printer gets to answer a status query before it counts as one that does not.</summary>
    public TimeSpan StatusWait { get; init; } = TimeSpan.FromSeconds(2);

    // ESC/POS real-time status: printer (online), offline cause (cover, paper stop, error), paper roll sensor.
    private static readonly byte[] _statusQuery = [0x10, 0x04, 0x01, 0x10, 0x04, 0x02, 0x10, 0x04, 0x04];

    /// <summary>
    /// A printer that answers the real-time status is asked before the ticket (a printer out of paper
    /// or with its cover open gets nothing) and after it: online with paper is printed. One that does
    /// not answer has printed once it took every byte and closed.
    /// </summary>
    private async Task SendToSocketAsync(string target, byte[] data, TimeSpan timeout, CancellationToken ct)
    {
        if (!PrinterTarget.TryParseSocket(target, out string host, out int port))
            throw new IOException($"\"{target}\" is not a printer address (socket://HOST:PORT)");
        string where = $"The printer at {host}:{port}";
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(timeout);
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(host, port, limit.Token).ConfigureAwait(false);
            var stream = client.GetStream();
            var before = await AskStatusAsync(stream, StatusWait, limit.Token).ConfigureAwait(false);
            if (before is { } b && StatusProblem(b) is { } problem) throw new IOException(where + " " + problem);
            await stream.WriteAsync(data, limit.Token).ConfigureAwait(false);
            await stream.FlushAsync(limit.Token).ConfigureAwait(false);
            if (before is not null)
            {
                var after = await AskStatusAsync(stream, timeout, limit.Token).ConfigureAwait(false)
                    ?? throw new IOException(where + " stopped answering during the ticket");
                if (StatusProblem(after) is { } late) throw new IOException(where + " " + late);
                return;
            }
            client.Client.Shutdown(SocketShutdown.Send);
            // The printer closes its side once it has everything; anything it sends back is status bytes.
            var sink = new byte[256];
            while (await stream.ReadAsync(sink, limit.Token).ConfigureAwait(false) > 0) { }
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            throw new IOException($"{where} did not take the ticket within {timeout.TotalSeconds:0} s");
        }
        catch (SocketException e)
        {
            throw new IOException($"{where} cannot be reached: {e.Message}", e);
        }
    }

    /// <summary>The three status bytes, or null when the printer gave no well-formed answer within <paramref name="wait"/>.</summary>
    private static async Task<byte[]?> AskStatusAsync(NetworkStream stream, TimeSpan wait, CancellationToken ct)
    {
        await stream.WriteAsync(_statusQuery, ct).ConfigureAwait(false);
        using var answer = CancellationTokenSource.CreateLinkedTokenSource(ct);
        answer.CancelAfter(wait);
        var status = new byte[3];
        int got = 0;
        try
        {
            while (got < status.Length)
            {
                int n = await stream.ReadAsync(status.AsMemory(got), answer.Token).ConfigureAwait(false);
                if (n == 0) return null;
                got += n;
            }
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return null;
        }
        // Every status byte has bits 1 and 4 set and bits 0 and 7 clear.
        return status.All(x => (x & 0x93) == 0x12) ? status : null;
    }

    /// <summary>What keeps the printer from printing, as the player reads it; null when it is ready.</summary>
    internal static string? StatusProblem(byte[] status)
    {
        byte printer = status[0], offline = status[1], paper = status[2];
        if ((offline & 0x04) != 0) return "has its cover open";
        if ((paper & 0x60) != 0 || (offline & 0x20) != 0) return "is out of paper";
        if ((offline & 0x40) != 0) return "reports an error";
        if ((printer & 0x08) != 0) return "is offline";
        return null;
    }

    /// <summary>
    /// A device printer is asked its real-time status over its back channel, before and after the
    /// ticket, like a network one; a port that cannot be read or never answers has printed once it
    /// took every byte.
    /// </summary>
    private async Task SendToDeviceAsync(string path, byte[] data, TimeSpan timeout, CancellationToken ct)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(timeout);
        var statusWait = StatusWait;
        var write = Task.Run(() =>
        {
            using var device = OpenDevice(path, out bool readable);
            // Only a printer port takes ticket bytes; an ordinary file named here would be overwritten.
            if (!CharacterDevice.Is(device.SafeFileHandle)) throw new IOException($"{path} is not a printer device");
            var before = readable ? AskDeviceStatus(device, statusWait) : null;
            if (before is { } b && StatusProblem(b) is { } problem) throw new IOException($"The printer {path} {problem}");
            device.Write(data);
            device.Flush();
            if (before is null) return;
            var after = AskDeviceStatus(device, timeout) ?? throw new IOException($"The printer {path} stopped answering during the ticket");
            if (StatusProblem(after) is { } late) throw new IOException($"The printer {path} {late}");
        }, limit.Token);
        try
        {
            await write.WaitAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            throw new IOException($"The printer {path} did not take the ticket within {timeout.TotalSeconds:0} s");
        }
        catch (Exception e) when (e is UnauthorizedAccessException or FileNotFoundException or DirectoryNotFoundException)
        {
            throw new IOException($"The printer {path} cannot be opened: {e.Message}", e);
        }
    }

    private static FileStream OpenDevice(string path, out bool readable)
    {
        try
        {
            readable = true;
            return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.None);
        }
        catch (UnauthorizedAccessException)
        {
            readable = false;
            return new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
        }
    }

    private static byte[]? AskDeviceStatus(FileStream device, TimeSpan wait)
    {
        device.Write(_statusQuery);
        device.Flush();
        var status = new byte[3];
        var until = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
        for (int got = 0; got < status.Length;)
        {
            var left = TimeSpan.FromSeconds(Math.Max(0, until - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency);
            if (!CharacterDevice.WaitReadable(device.SafeFileHandle, left)) return null;
            int n = device.Read(status, got, status.Length - got);
            if (n == 0) return null;
            got += n;
        }
        return status.All(x => (x & 0x93) == 0x12) ? status : null;
    }

    /// <summary>
    /// IPP success codes are 0x0000 to 0x00FF. Code is signed, so a status from 0x8000 up reads as
    /// negative and fails the lower bound.
    /// </summary>
    private static bool IsOk(IppMessage reply) => reply.Code is >= 0 and < 0x0100;

    /// <summary>
    /// Falls back to the number when the reply has no text: 0x0406 gives "IPP status 0x0406".
    /// </summary>
    private static string StatusText(IppMessage reply) =>
        reply.First("status-message") as string ?? "IPP status 0x" + reply.Code.ToString("x4", CultureInfo.InvariantCulture);

    /// <summary>
    /// "out of paper" gives " (out of paper)"; a missing, empty or non-text message adds nothing.
    /// </summary>
    private static string Reason(object? message) => message is string { Length: > 0 } m ? " (" + m + ")" : "";

    public void Dispose() => _cups.Dispose();
}
