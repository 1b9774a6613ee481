using System.Diagnostics;
using Nalbo.Printing;
using OrvikApp.Tamsel;

namespace Integration.Tests.Printing;

/// <summary>Tickets through a real cupsd, a network printer's raw port and a device file.</summary>
[Collection("Cups")]
public sealed class PrinterOutputTests(CupsServer cups) : IClassFixture<CupsServer>, IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private readonly string m_Data = Directory.CreateTempSubdirectory("nalbo-print-").FullName;

    private static byte[] Ticket(string id) =>
        new EscPosWriter().Initialize().Line("TICKET " + id).Code128Fitted(id, 80, 360).Feed(4).PartialCut().ToArray();

    private TamselReceiptPrinter Printer(string? configured = null, TimeSpan? timeout = null) =>
        new(new DesktopRawPrinter(cups.Address) { PollInterval = TimeSpan.FromMilliseconds(100) }, m_Data, configuredPrinter: configured)
        {
            JobTimeout = timeout ?? Wait,
        };

    [SkippableFact]
    public async Task A_cups_queue_gets_the_exact_bytes_and_the_virtual_default_is_passed_over()
    {
        cups.Require();
        using var listener = new RawListener();
        cups.Tool("lpadmin", "-p", "PDF", "-E", "-v", "cups-pdf:/");
        cups.Tool("lpadmin", "-d", "PDF");
        cups.Tool("lpadmin", "-p", "Counter-Receipt", "-E", "-v", listener.Uri);

        var raw = new DesktopRawPrinter(cups.Address);
        Assert.Contains("Counter-Receipt", await raw.InstalledPrintersAsync(default));
        Assert.Equal("PDF", await raw.DefaultPrinterAsync(default));

        byte[] bytes = Ticket("4711000000001");
        var result = await Printer().SendAsync("Orvik 3 ticket 4711000000001", bytes);

        Assert.True(result.Ok, result.Error);
        Assert.Equal("Counter-Receipt", result.Printer);
        Assert.Equal(bytes, await listener.NextJobAsync(Wait));
        cups.Tool("lpadmin", "-x", "Counter-Receipt");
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
        Assert.DoesNotContain("Stopped-Receipt-", cups.Tool("lpstat", "-o", "Stopped-Receipt"));

        cups.Tool("cupsenable", "Stopped-Receipt");
        var reprinted = await Printer("Stopped-Receipt").SendAsync("ticket", bytes);
        Assert.True(reprinted.Ok, reprinted.Error);
        Assert.Equal(bytes, await listener.NextJobAsync(Wait));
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
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "took " + clock.Elapsed);
        Assert.DoesNotContain("Gone-Receipt-", cups.Tool("lpstat", "-o", "Gone-Receipt"));
        cups.Tool("lpadmin", "-x", "Gone-Receipt");
    }

    [Fact]
    public async Task A_socket_address_in_printer_txt_is_used_without_a_queue()
    {
        using var listener = new RawListener();
        File.WriteAllText(Path.Combine(m_Data, "printer.txt"), "  " + listener.Uri + "\n");
        byte[] bytes = Ticket("1000000000004");

        var result = await new TamselReceiptPrinter(new DesktopRawPrinter("127.0.0.1:1"), m_Data).SendAsync("ticket", bytes);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(listener.Uri, result.Printer);
        Assert.Equal(bytes, await listener.NextJobAsync(Wait));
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

    [SkippableFact]
    public async Task A_device_file_gets_the_exact_bytes()
    {
        string fifo = "/dev/shm/nalbo-lp-" + Guid.NewGuid().ToString("N")[..8];
        Tools.Need(Directory.Exists("/dev/shm"), "/dev/shm", "a stand-in device is made there");
        using var mk = Process.Start("mkfifo", fifo);
        await mk.WaitForExitAsync();
        try
        {
            var reader = Task.Run(() => File.ReadAllBytes(fifo));
            byte[] bytes = Ticket("1000000000006");

            var result = await Printer(fifo).SendAsync("ticket", bytes);

            Assert.True(result.Ok, result.Error);
            Assert.Equal(bytes, await reader.WaitAsync(Wait));
        }
        finally
        {
            File.Delete(fifo);
        }
    }

    public void Dispose() => Directory.Delete(m_Data, recursive: true);
}
