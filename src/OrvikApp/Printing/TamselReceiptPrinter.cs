using Engine.Logging;
using OrvikApp.Core;

namespace OrvikApp.Tamsel;

/// <summary>
/// Sends finished ESC/POS bytes to the receipt printer and reports whether they printed. Keeps a copy
/// of the last receipt in the data folder, picks the printer (the configured one, else a receipt
/// printer, else a real default; virtual printers are skipped). The on-screen preview serves when it
/// is named, or on a desktop with no printer at all; a missing printer is otherwise a failure. The printer work runs on a worker thread; results come back to
/// the caller's context (the main loop).
/// </summary>
public sealed class TamselReceiptPrinter : IReceiptPrinter
{
    public const string ConfigFileName = "printer.txt";
    public const string NotSupportedError = "Printing is not available on this device";
    public const string NoPrinterError = "No receipt printer found";
    public const string PreviewPrinter = "Preview";

    private static readonly string[] s_ReceiptHints =
        ["hoin", "pos", "58", "80mm", "receipt", "thermal", "xp-", "tm-", "generic / text", "text only"];

    private static readonly string[] s_VirtualHints =
    [
        "pdf", "xps", "onenote", "fax", "send to", "snagit", "image", "document writer", "anydesk",
        "teamviewer", "redirected", "remote", "rustdesk", "chrome",
    ];

    private readonly IRawPrinter? m_Platform;
    private readonly string _dataFolder;
    private readonly string? _configured;

    /// <param name="platform">The machine's printers; null where there are none to reach.</param>
    /// <param name="dataFolder">Holds "printer.txt", the last receipt and the preview picture.</param>
    /// <param name="preview">The on-screen printer; null for none.</param>
    /// <param name="configuredPrinter">A printer named in the settings; it takes the place of "printer.txt".</param>
    public TamselReceiptPrinter(IRawPrinter? platform, string dataFolder, ReceiptPreview? preview = null, string? configuredPrinter = null)
    {
        m_Platform = platform;
        _dataFolder = dataFolder;
        Preview = preview;
        _configured = string.IsNullOrWhiteSpace(configuredPrinter) ? null : configuredPrinter.Trim();
    }

    public ReceiptPreview? Preview { get; }

    /// <summary>A box nobody watches: the preview serves only when it is named.</summary>
    public bool Kiosk { get; init; }

    /// <summary>How long a job may take to print before it counts as failed.</summary>
    public TimeSpan JobTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Printing goes somewhere: a real printer or the preview.</summary>
    public bool IsSupported => Preview is not null || m_Platform?.IsSupported == true;

    bool IReceiptPrinter.IsAvailable => IsSupported;

    async Task<string> IReceiptPrinter.PrintAsync(ReadOnlyMemory<byte> job, CancellationToken cancellationToken) =>
        (await SendAsync("Receipt", job.ToArray(), cancellationToken)).Error ?? "";

    async Task<ReceiptPrintOutcome> IReceiptPrinter.PrintAsync(string jobName, string plainText, ReadOnlyMemory<byte> job, string lastReceiptName, CancellationToken cancellationToken)
    {
        byte[] bytes = job.ToArray();
        SaveLastReceipt(lastReceiptName, plainText, bytes);
        var result = await SendAsync(jobName, bytes, cancellationToken);
        return new ReceiptPrintOutcome(result.OnPaper, result.Ok && !result.OnPaper, result.Printer ?? "", result.Error ?? "");
    }

    /// <summary>The folder that holds "printer.txt": the data folder (the program folder is read-only when installed).</summary>
    public string AppFolder => _dataFolder;

    /// <summary>Keeps the receipt as "NAME.txt" and "NAME.bin", then prints the bytes.</summary>
    public Task<Result> PrintRawAsync(string jobName, string? plainText, byte[] bytes, string lastReceiptName)
    {
        SaveLastReceipt(lastReceiptName, plainText, bytes);
        return SendAsync(jobName, bytes);
    }

    /// <summary>Chooses the printer and sends; never throws for printer trouble, a failure is a <see cref="Result"/>.</summary>
    public async Task<Result> SendAsync(string jobName, byte[] bytes, CancellationToken ct = default)
    {
        if (!IsSupported) return Result.Failed(NotSupportedError);
        string? configured = _configured ?? ReadConfiguredPrinter();
        var preview = Preview;
        var platform = m_Platform;
        var timeout = JobTimeout;
        bool kiosk = Kiosk;
        try
        {
            var outcome = await Task.Run(async () =>
            {
                var target = await PickAsync(platform, configured, preview is not null, kiosk, ct).ConfigureAwait(false);
                if (target.Failure is { } failure) return (Result.Failed(failure), (ReceiptPreview.Rendered?)null);
                if (target.Printer is not { } printer) return (new Result(true, PreviewPrinter, null), preview!.Render(jobName, bytes));
                await platform!.SendAsync(printer, jobName, bytes, timeout, ct).ConfigureAwait(false);
                return (new Result(true, printer, null), null);
            }, ct);
            if (outcome.Item2 is { } rendered) preview!.Show(rendered);
            if (outcome.Item1.Ok) Log.Info("[Printing] " + jobName + (outcome.Item1.OnPaper ? " printed on " + outcome.Item1.Printer : " shown on the preview, no paper"));
            else Log.Warning("[Printing] " + jobName + " not printed: " + outcome.Item1.Error);
            return outcome.Item1;
        }
        catch (Exception e)
        {
            Log.Warning("[Printing] " + jobName + " not printed: " + e.Message);
            return Result.Failed(e.Message);
        }
    }

    /// <summary>
    /// Where a job goes: a named target, else the chosen printer; the preview only when it was asked
    /// for, or outside kiosk mode when nothing is named and the machine has no printer at all. A
    /// printer that was wanted but cannot be found is a failure, never the preview.
    /// </summary>
    private static async Task<(string? Printer, string? Failure)> PickAsync(IRawPrinter? platform, string? configured, bool hasPreview, bool kiosk, CancellationToken ct)
    {
        if (PrinterTarget.IsPreview(configured))
            return hasPreview ? (null, null) : (null, NoPrinterError);
        if (platform?.IsSupported != true)
            return hasPreview && configured is null && !kiosk ? (null, null) : (null, NoPrinterError);
        if (PrinterTarget.IsDirect(configured)) return (configured, null);
        var (installed, unlisted) = await platform.ListPrintersAsync(ct).ConfigureAwait(false);
        if (unlisted is not null)
        {
            Log.Warning("[Printing] Printers not listed: " + unlisted);
            return (null, NoPrinterError);
        }
        string? chosen = ChoosePrinter(installed, await platform.DefaultPrinterAsync(ct).ConfigureAwait(false), configured);
        if (chosen is not null) return (chosen, null);
        if (configured is not null) Log.Warning("[Printing] The printer \"" + configured + "\" is not installed");
        return hasPreview && configured is null && !kiosk && installed.Count == 0 ? (null, null) : (null, NoPrinterError);
    }

    /// <summary>
    /// The configured name when it is installed (spelled as installed), else the first real receipt
    /// printer, else a real default; null for none.
    /// </summary>
    public static string? ChoosePrinter(IReadOnlyList<string>? installed, string? defaultPrinter, string? configured)
    {
        installed ??= [];
        if (!string.IsNullOrWhiteSpace(configured))
        {
            string wanted = configured.Trim();
            foreach (var name in installed)
                if (string.Equals(name, wanted, StringComparison.OrdinalIgnoreCase)) return name;
        }
        foreach (var name in installed)
            if (!IsVirtual(name) && ContainsAny(name, s_ReceiptHints)) return name;
        if (!string.IsNullOrEmpty(defaultPrinter) && !IsVirtual(defaultPrinter)) return defaultPrinter;
        return null;
    }

    public static bool IsVirtual(string? name) => ContainsAny(name, s_VirtualHints);

    public static bool ContainsAny(string? name, IEnumerable<string> hints) =>
        !string.IsNullOrEmpty(name) && hints.Any(h => name.Contains(h, StringComparison.OrdinalIgnoreCase));

    /// <summary>The trimmed text of "printer.txt" in <see cref="AppFolder"/>; null when absent or unreadable.</summary>
    public string? ReadConfiguredPrinter()
    {
        try
        {
            string path = Path.Combine(AppFolder, ConfigFileName);
            if (!File.Exists(path)) return null;
            string text = File.ReadAllText(path).Trim();
            return text.Length == 0 ? null : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Replaces "NAME.txt" and "NAME.bin" in the data folder; a file error does not stop printing.</summary>
    public void SaveLastReceipt(string name, string? plainText, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(_dataFolder);
            File.WriteAllText(Path.Combine(_dataFolder, name + ".txt"), plainText ?? "");
            File.WriteAllBytes(Path.Combine(_dataFolder, name + ".bin"), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("[Printing] Last receipt not kept: " + e.Message);
        }
    }

    /// <summary>How a print ended: <see cref="Printer"/> is the printer used ("Preview" for the screen).</summary>
    public readonly record struct Result(bool Ok, string? Printer, string? Error)
    {
        /// <summary>It came out of a printer; the preview never counts.</summary>
        public bool OnPaper => Ok && Printer != PreviewPrinter;

        public static Result Failed(string error) => new(false, null, error);
    }
}
