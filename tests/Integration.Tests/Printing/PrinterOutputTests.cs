/*
 * Sends ESC/POS tickets through TamselReceiptPrinter to CUPS queues, raw socket ports and device
 * paths, then compares what reaches the far end with the bytes that were built. RawListener and
 * PseudoTerminal play the printer, so a test can check both the reported result and the job
 * itself. One cupsd serves the whole class, so a queue or default set by one test stays for the
 * next unless it is removed. Tests that administer queues call Require before any CUPS tool runs.
 */
using System.Diagnostics;
using Nalbo.Printing;
using OrvikApp.Tamsel;

namespace Integration.Tests.Printing;

/// <summary>Tickets through a real cupsd, a network printer's raw port and a device file.</summary>
[Collection("Cups")]
public sealed class PrinterOutputTests(CupsServer cups) : IClassFixture<CupsServer>, IDisposable
{
    private static readonly TimeSpan _wait = TimeSpan.FromSeconds(20);
    /// <summary>
    /// xUnit builds a new instance for each test, so a printer.txt written here cannot steer
    /// another test.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("nalbo-print-").FullName;

    private static byte[] Ticket(string id) =>
        new EscPosWriter().Initialize().Line("TICKET " + id).Code128Fitted(id, 80, 360).Feed(4).PartialCut().ToArray();

    /// <summary>
    /// Without a configured name the printer has to find its own target. No preview is passed, and
    /// the short poll interval keeps the waits on queue jobs brief.
    /// </summary>
    private TamselReceiptPrinter Printer(string? configured = null, TimeSpan? timeout = null) =>
        new(new DesktopRawPrinter(cups.Address) { PollInterval = TimeSpan.FromMilliseconds(100) }, _data, configuredPrinter: configured)
        {
            JobTimeout = timeout ?? _wait,
        };

    [SkippableFact]
    public async Task A_cups_queue_gets_the_exact_bytes_and_the_virtual_default_is_passed_over()
    {
        cups.Require();
        using var listener = new RawListener();
        // The -E after -p enables the new queue and lets it accept jobs; otherwise lpadmin leaves
        // it stopped.
        cups.Tool("lpadmin", "-p", "PDF", "-E", "-v", "cups-pdf:/");
        cups.Tool("lpadmin", "-d", "PDF");
        cups.Tool("lpadmin", "-p", "Counter-Receipt", "-E", "-v", listener.Uri);

        // Confirms that PDF really is the default, so the result below shows it was passed over
        // and not merely absent.
        var raw = new DesktopRawPrinter(cups.Address);
        Assert.Contains("Counter-Receipt", await raw.InstalledPrintersAsync(default));
        Assert.Equal("PDF", await raw.DefaultPrinterAsync(default));

        byte[] bytes = Ticket("4711000000001");
        var result = await Printer().SendAsync("Orvik 3 ticket 4711000000001", bytes);

        Assert.True(result.Ok, result.Error);
        Assert.Equal("Counter-Receipt", result.Printer);
        Assert.Equal(bytes, await listener.NextJobAsync(_wait));
        // The server is shared, and the missing-queue test relies on no queue having this name.
        cups.Tool("lpadmin", "-x", "Counter-Receipt");
    }

    [SkippableFact]
    public async Task A_missing_queue_or_a_stopped_spooler_is_no_printer_and_never_the_preview()
    {
        cups.Require();
        cups.Tool("lpadmin", "-p", "PDF", "-E", "-v", "cups-pdf:/");
        cups.Tool("lpadmin", "-d", "PDF");
        int deadPort;
        // The port is read while the listener holds it and freed at once, so a connection to it is
        // refused.
        using (var gone = new RawListener()) deadPort = gone.Port;
        var preview = new ReceiptPreview(_data);

        // The first case is a running spooler without the named queue, the second a spooler
        // address where nothing listens and no name is given. Both must end in the same error.
        foreach (var (spooler, named) in new[] { (cups.Address, "Counter-Receipt"), ("127.0.0.1:" + deadPort, (string?)null) })
        {
            var printer = new TamselReceiptPrinter(new DesktopRawPrinter(spooler), _data, preview, named) { JobTimeout = _wait };
            var result = await printer.SendAsync("ticket", Ticket("1000000000010"));
            Assert.Equal(TamselReceiptPrinter.Result.Failed(TamselReceiptPrinter.NoPrinterError), result);
        }
        Assert.Null(preview.Latest);
    }

    [SkippableFact]
    public async Task A_stopped_queue_is_a_failure_and_after_enabling_it_the_reprint_comes_out_once()
    {
        cups.Require();
        using var listener = new RawListener();
        cups.Tool("lpadmin", "-p", "Stopped-Receipt", "-E", "-v", listener.Uri);
        cups.Tool("cupsdisable", "Stopped-Receipt");
        byte[] bytes = Ticket("1000000000002");

        var failed = await Printer("Stopped-Receipt").SendAsync("ticket", bytes);

        Assert.False(failed.Ok);
        Assert.Contains("stopped", failed.Error, StringComparison.OrdinalIgnoreCase);
        // lpstat lists jobs as queue name, hyphen and number, so the trailing hyphen matches a
        // waiting job. One left behind would print as soon as the queue is enabled, in addition to
        // the reprint.
        Assert.DoesNotContain("Stopped-Receipt-", cups.Tool("lpstat", "-o", "Stopped-Receipt"));

        cups.Tool("cupsenable", "Stopped-Receipt");
        var reprinted = await Printer("Stopped-Receipt").SendAsync("ticket", bytes);
        Assert.True(reprinted.Ok, reprinted.Error);
        Assert.Equal(bytes, await listener.NextJobAsync(_wait));
        // A second job within two seconds would mean that the failed attempt was printed as well.
        Assert.Null(await listener.NextJobAsync(TimeSpan.FromSeconds(2)));
        cups.Tool("lpadmin", "-x", "Stopped-Receipt");
    }

    [SkippableFact]
    public async Task A_printer_that_never_takes_the_job_fails_within_the_time_limit_and_the_job_is_withdrawn()
    {
        cups.Require();
        int deadPort;
        using (var gone = new RawListener()) deadPort = gone.Port;
        cups.Tool("lpadmin", "-p", "Gone-Receipt", "-E", "-v", "socket://127.0.0.1:" + deadPort);

        var clock = Stopwatch.StartNew();
        var result = await Printer("Gone-Receipt", TimeSpan.FromSeconds(3)).SendAsync("ticket", Ticket("1000000000003"));

        Assert.False(result.Ok);
        // The bound leaves room above the 3 second limit for withdrawing the job, yet lies below
        // the 20 second default, so ignoring the given limit would fail here.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "took " + clock.Elapsed);
        Assert.DoesNotContain("Gone-Receipt-", cups.Tool("lpstat", "-o", "Gone-Receipt"));
        cups.Tool("lpadmin", "-x", "Gone-Receipt");
    }

    [Fact]
    public async Task A_socket_address_in_printer_txt_is_used_without_a_queue()
    {
        using var listener = new RawListener();
        // The spaces and newline around the address must be trimmed, because the reported printer
        // is compared with the bare URI.
        File.WriteAllText(Path.Combine(_data, "printer.txt"), "  " + listener.Uri + "\n");
        byte[] bytes = Ticket("1000000000004");

        var result = await new TamselReceiptPrinter(new DesktopRawPrinter("127.0.0.1:1"), _data).SendAsync("ticket", bytes);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(listener.Uri, result.Printer);
        Assert.Equal(bytes, await listener.NextJobAsync(_wait));
    }

    [Fact]
    public async Task An_unreachable_socket_printer_is_reported()
    {
        int deadPort;
        using (var gone = new RawListener()) deadPort = gone.Port;

        var result = await Printer("socket://127.0.0.1:" + deadPort).SendAsync("ticket", Ticket("1000000000005"));

        Assert.False(result.Ok);
        Assert.Contains("cannot be reached", result.Error);
    }

    [Fact]
    public async Task A_printer_that_answers_its_status_and_never_closes_has_printed_once()
    {
        // KeepOpen holds the listener's side open after the ticket, so success cannot depend on
        // the printer closing first.
        using var listener = new RawListener { Status = [0x12, 0x12, 0x12], KeepOpen = true };
        byte[] bytes = Ticket("1000000000007");

        var result = await Printer(listener.Uri, TimeSpan.FromSeconds(30)).SendAsync("ticket", bytes);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(bytes, await listener.NextJobAsync(_wait));
        Assert.Null(await listener.NextJobAsync(TimeSpan.FromSeconds(1)));
    }

    /// <summary>
    /// The first byte answers query 1, the second query 2 and the third queries 3 and 4. The
    /// offline row differs from a ready printer's 0x12, 0x12, 0x12 only in its first byte, so no
    /// more specific cause can be named.
    /// </summary>
    public static TheoryData<string, byte[], string> Troubles => new()
    {
        // status bytes (printer, offline cause, paper), what the player reads
        { "cover open", [0x1A, 0x16, 0x12], "has its cover open" },
        { "paper end", [0x1A, 0x32, 0x72], "is out of paper" },
        { "offline", [0x1A, 0x12, 0x12], "is offline" },
        { "error", [0x1A, 0x52, 0x12], "reports an error" },
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public async Task A_printer_that_reports_trouble_gets_no_ticket_and_says_why(string situation, byte[] status, string says)
    {
        using var listener = new RawListener { Status = status, KeepOpen = true };

        var result = await Printer(listener.Uri).SendAsync("ticket", Ticket("1000000000008"));

        Assert.False(result.Ok, situation);
        Assert.EndsWith(says, result.Error);
        // The listener strips status queries and drops empty jobs, so anything received here would
        // be ticket bytes.
        Assert.Null(await listener.NextJobAsync(TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public async Task Only_a_character_device_is_a_device_printer_and_an_ordinary_file_is_left_alone()
    {
        string file = Path.Combine(_data, "notes.txt");
        File.WriteAllText(file, "keep me");
        string link = "/dev/shm/nalbo-lp-link-" + Guid.NewGuid().ToString("N")[..8];
        File.CreateSymbolicLink(link, file);
        try
        {
            // Both targets begin with /dev/ but lead to the ordinary file, one through a parent
            // step and one through a symbolic link. A check of the path's prefix alone would
            // overwrite it.
            foreach (string target in new[] { "/dev/.." + file, link })
            {
                File.WriteAllText(Path.Combine(_data, "printer.txt"), target);
                var result = await new TamselReceiptPrinter(new DesktopRawPrinter("127.0.0.1:1"), _data) { JobTimeout = _wait }.SendAsync("ticket", Ticket("1000000000009"));
                Assert.False(result.Ok, target);
                Assert.Equal("keep me", File.ReadAllText(file));
            }
        }
        finally
        {
            // The link lies outside the data folder, so Dispose would not remove it. Deleting it
            // leaves its target in place.
            File.Delete(link);
        }
    }

    public static TheoryData<string, byte[]?, string?> DevicePrinters => new()
    {
        // the printer's status answers (none: a port without a back channel), what the player reads (null: printed)
        { "no back channel", null, null },
        { "ready", [0x12, 0x12, 0x12], null },
        { "paper end", [0x1A, 0x32, 0x72], "is out of paper" },
        { "cover open", [0x1A, 0x16, 0x12], "has its cover open" },
    };

    [Theory]
    [MemberData(nameof(DevicePrinters))]
    public async Task A_device_printer_gets_the_exact_bytes_unless_it_reports_trouble(string situation, byte[]? status, string? says)
    {
        // A pseudo-terminal in raw mode stands in for the printer port: a real character device.
        using var port = PseudoTerminal.Open();
        port.Status = status;
        byte[] bytes = Ticket("1000000000006");
        // Reading starts before the ticket is sent because this loop also answers the status
        // queries; started later, they would go unanswered.
        var reader = port.ReadAsync(bytes.Length);

        var result = await new TamselReceiptPrinter(new DesktopRawPrinter(cups.Address) { StatusWait = TimeSpan.FromSeconds(1) }, _data, configuredPrinter: port.DevicePath)
        {
            JobTimeout = _wait,
        }.SendAsync("ticket", bytes);

        if (says is null)
        {
            Assert.True(result.Ok, situation + ": " + result.Error);
            Assert.Equal(port.DevicePath, result.Printer);
            Assert.Equal(bytes, await reader.WaitAsync(_wait));
            return;
        }
        Assert.False(result.Ok, situation);
        Assert.EndsWith(says, result.Error);
        // The reader waits for a full ticket that must not come. Closing the terminal ends its
        // loop and yields what arrived, which is empty when only queries were sent.
        port.Dispose();
        Assert.Empty(await reader.WaitAsync(_wait));
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
