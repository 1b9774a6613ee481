/*
 * Checks which target TamselReceiptPrinter picks for a ticket and how it reports the outcome, with
 * FakePrinters in place of the machine's print queues. Each test has its own temporary data
 * folder, where printer.txt is read and the last receipt is kept, and Dispose deletes it. The
 * async tests call NoLoop before their first await, then look at the returned Result, the jobs the
 * fake recorded and the picture held by ReceiptPreview. A missing or failing printer comes back as
 * a Result, while a ticket number that cannot be encoded throws.
 */
using Engine.Hosting;
using OrvikApp.Tamsel;

namespace OrvikApp.Tests.Printing;

public sealed class TamselReceiptPrinterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case runs with a fresh current
    /// world.
    /// </summary>
    public TamselReceiptPrinterTests() => new EngineWorld().MakeCurrent();

    /// <summary>
    /// The folder name is unique, so a file left by one test cannot satisfy a File.Exists check in
    /// another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("nalbo-printer-").FullName;

    /// <summary>A machine's printers: what it lists, and what happened to each job.</summary>
    private sealed class FakePrinters(params string[] installed) : IRawPrinter
    {
        public string? Default { get; init; }
        /// <summary>
        /// Thrown by SendAsync before the job is recorded, so a failed job does not show up in
        /// Jobs.
        /// </summary>
        public Exception? Fails { get; init; }
        public bool SpoolerDown { get; init; }
        public List<(string Printer, byte[] Data)> Jobs { get; } = [];
        public bool IsSupported => true;
        /// <summary>
        /// Not an async method, so with the spooler down the exception leaves the call itself and
        /// not a returned task.
        /// </summary>
        public Task<IReadOnlyList<string>> InstalledPrintersAsync(CancellationToken ct) =>
            SpoolerDown ? throw new IOException("The print spooler does not answer") : Task.FromResult<IReadOnlyList<string>>(installed);
        public Task<string?> DefaultPrinterAsync(CancellationToken ct) => Task.FromResult(Default);

        public Task SendAsync(string printer, string jobName, byte[] data, TimeSpan timeout, CancellationToken ct)
        {
            if (Fails is not null) throw Fails;
            Jobs.Add((printer, data));
            return Task.CompletedTask;
        }
    }

    // The printer hands its result back on the caller's context; these tests pump no loop, so a
    // loop context another test left on this thread must not be the one that is captured.
    private static void NoLoop() => SynchronizationContext.SetSynchronizationContext(null);

    /// <summary>
    /// Installed printers, default, configured name, expected choice. " office laser " finds
    /// "Office Laser", so spaces and case do not matter. "Not There" matches nothing and falls back
    /// to the default. "Remote Printer" gives null because a PDF, document or remote queue is not
    /// taken unless it is configured by name, as the "pdf" row does.
    /// </summary>
    public static TheoryData<string[], string?, string?, string?> Choices => new()
    {
        { ["Print to PDF", "POS-58 Printer", "Office Laser"], null, null, "POS-58 Printer" },
        { ["XPS Document Writer", "Counter TM-20 Receipt"], null, null, "Counter TM-20 Receipt" },
        { ["Office Laser", "POS-58"], null, " office laser ", "Office Laser" },
        { ["PDF"], null, "pdf", "PDF" },
        { ["Remote Printer"], "Remote Printer", null, null },
        { ["Office Laser"], "Office Laser", null, "Office Laser" },
        { ["Office Laser"], "Office Laser", "Not There", "Office Laser" },
        { [], null, null, null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Chooses_the_configured_then_a_receipt_then_a_real_default_printer(string[] installed, string? @default, string? configured, string? chosen) =>
        Assert.Equal(chosen, TamselReceiptPrinter.ChoosePrinter(installed, @default, configured));

    [Fact]
    public async Task Without_any_printer_the_ticket_goes_to_the_preview_and_its_picture_is_saved()
    {
        NoLoop();
        var preview = new ReceiptPreview(_data);
        int shown = 0;
        preview.Changed += () => shown++;
        // No installed printer, no configured name and Kiosk left unset: the combination in which
        // the preview takes over without being named.
        var printer = new TamselReceiptPrinter(new FakePrinters(), _data, preview);
        byte[] bytes = new EscPosWriter().Line("HELLO").Code128Fitted("4711", 80, 360).ToArray();

        var result = await printer.PrintRawAsync("ticket 4711", "HELLO", bytes, "pv3-last-receipt");

        Assert.Equal(new TamselReceiptPrinter.Result(true, "Preview", null), result);
        // One ticket raises Changed exactly once.
        Assert.Equal(1, shown);
        Assert.True(File.Exists(preview.PngPath));
        Assert.Equal(384, preview.Latest!.Width);
        // The last argument of PrintRawAsync names the two kept files: .bin holds the exact bytes
        // sent and .txt the plain text.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_data, "pv3-last-receipt.bin")));
        Assert.Equal("HELLO", File.ReadAllText(Path.Combine(_data, "pv3-last-receipt.txt")));
    }

    /// <summary>
    /// Naming the preview wins in a kiosk and even with the spooler down. A configured queue that
    /// is missing may give way to a receipt printer, but not to a PDF queue or the preview. The one
    /// row that reaches the preview unasked is a desktop with no printers and no configured name; a
    /// spooler that does not answer is an error, not an empty list.
    /// </summary>
    public static TheoryData<string, string[], string?, bool, bool, string> Targets => new()
    {
        // situation, installed (default is the first), configured, spooler down, kiosk, printer or error
        { "the spooler is stopped", ["POS-58"], null, true, false, TamselReceiptPrinter.NoPrinterError },
        { "the named queue is missing, only a PDF queue", ["PDF"], "Counter-Receipt", false, false, TamselReceiptPrinter.NoPrinterError },
        { "only a PDF queue", ["PDF"], null, false, false, TamselReceiptPrinter.NoPrinterError },
        { "the named queue is missing, a receipt printer is there", ["POS-58"], "Counter-Receipt", false, false, "POS-58" },
        { "a desktop without printers", [], null, false, false, TamselReceiptPrinter.PreviewPrinter },
        { "a kiosk without printers", [], null, false, true, TamselReceiptPrinter.NoPrinterError },
        { "a named queue on a machine without printers", [], "Counter-Receipt", false, false, TamselReceiptPrinter.NoPrinterError },
        { "the preview named in a kiosk", ["POS-58"], "preview", false, true, TamselReceiptPrinter.PreviewPrinter },
        { "the preview named while the spooler is down", [], "Preview", true, false, TamselReceiptPrinter.PreviewPrinter },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public async Task A_missing_printer_is_a_failure_and_the_preview_serves_only_when_asked_for(string situation, string[] installed, string? configured, bool down, bool kiosk, string expected)
    {
        NoLoop();
        // FirstOrDefault gives null for an empty list, so a machine without printers has no
        // default either.
        var printers = new FakePrinters(installed) { Default = installed.FirstOrDefault(), SpoolerDown = down };
        var preview = new ReceiptPreview(_data);
        var printer = new TamselReceiptPrinter(printers, _data, preview, configured) { Kiosk = kiosk };

        var result = await printer.SendAsync("ticket", new EscPosWriter().Line("T").ToArray());

        // The expected column holds a printer name for a success and an error text for a failure,
        // so the side to compare depends on Ok.
        Assert.True(expected == (result.Ok ? result.Printer : result.Error), situation + ": " + result);
        // The next three checks tie the outcome together: a picture exists only for the preview,
        // OnPaper is true only for a real printer, and a job was queued only when OnPaper is true.
        Assert.Equal(expected == TamselReceiptPrinter.PreviewPrinter, preview.Latest is not null);
        Assert.Equal(result.Ok && expected != TamselReceiptPrinter.PreviewPrinter, result.OnPaper);
        Assert.Equal(result.OnPaper ? 1 : 0, printers.Jobs.Count);
    }

    [Fact]
    public async Task Tickets_previewed_side_by_side_all_come_out()
    {
        NoLoop();
        var printer = new TamselReceiptPrinter(null, _data, new ReceiptPreview(_data));
        byte[] bytes = new EscPosWriter().Line("T").Code128Fitted("123456", 80, 360).ToArray();

        // Task.Run puts the sends on pool threads so that they can overlap. All eight share one
        // printer, one preview and one data folder, so a clash between them would show up as a
        // failed result.
        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => printer.SendAsync("job", bytes))));

        Assert.All(results, r => Assert.True(r.Ok, r.Error));
    }

    [Fact]
    public async Task Printer_txt_in_the_data_folder_picks_the_printer_and_preview_can_be_named()
    {
        NoLoop();
        var printers = new FakePrinters("Office Laser", "POS-58");
        // The name is padded, in lower case and followed by a line break, as a file edited by hand
        // may be. Without it "POS-58" would be chosen as the receipt printer, so "Office Laser"
        // proves the file was read.
        File.WriteAllText(Path.Combine(_data, "printer.txt"), " office laser \n");
        var result = await new TamselReceiptPrinter(printers, _data).SendAsync("job", [1, 2, 3]);
        Assert.Equal("Office Laser", result.Printer);
        Assert.Equal([1, 2, 3], printers.Jobs.Single().Data);

        var preview = new ReceiptPreview(_data);
        // printer.txt still names the laser here, so the constructor argument takes precedence
        // over the file.
        var previewed = await new TamselReceiptPrinter(printers, _data, preview, configuredPrinter: "preview").SendAsync("job", [0x0A]);
        Assert.Equal("Preview", previewed.Printer);
        // Still the one job from the first send: the previewed ticket did not reach a queue.
        Assert.Single(printers.Jobs);
    }

    [Fact]
    public async Task A_failed_print_is_a_result_and_the_last_receipt_is_still_kept()
    {
        NoLoop();
        var printers = new FakePrinters("POS-58") { Fails = new IOException("The printer \"POS-58\" is stopped") };
        var result = await new TamselReceiptPrinter(printers, _data).PrintRawAsync("job", "text", [9], "pv3-last-receipt");

        // The exception's message becomes the error unchanged, and no printer is named on a
        // failure.
        Assert.Equal(new TamselReceiptPrinter.Result(false, null, "The printer \"POS-58\" is stopped"), result);
        Assert.True(File.Exists(Path.Combine(_data, "pv3-last-receipt.bin")));
    }

    [Fact]
    public async Task No_printer_and_no_preview_is_reported_and_no_platform_means_not_supported()
    {
        NoLoop();
        var none = await new TamselReceiptPrinter(new FakePrinters(), _data).SendAsync("job", [1]);
        Assert.Equal(TamselReceiptPrinter.NoPrinterError, none.Error);

        // A null platform is told apart from a platform that lists no printers, and each has its
        // own error.
        var unsupported = new TamselReceiptPrinter(null, _data);
        Assert.False(unsupported.IsSupported);
        Assert.Equal(TamselReceiptPrinter.NotSupportedError, (await unsupported.SendAsync("job", [1])).Error);
    }

    [Fact]
    public async Task A_ticket_number_that_cannot_be_a_barcode_fails_the_print()
    {
        NoLoop();
        var printers = new FakePrinters("POS-58");
        // Built outside the asserted call, so the exception must come from PrintAsync and not from
        // FromSlip.
        var receipt = TamselReceipt.FromSlip(1, DateTime.MinValue, DateTime.MinValue, new string('X', 40), [KeyValuePair.Create(1, 10L)]);
        await Assert.ThrowsAnyAsync<ArgumentException>(() => new TamselReceiptPrinter(printers, _data).PrintAsync(receipt));
        // The failure stops the whole ticket; nothing is sent without its barcode.
        Assert.Empty(printers.Jobs);
    }

    /// <summary>
    /// Recursive because the tests leave files behind, and deleting a folder that is not empty
    /// would otherwise throw.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);
}
