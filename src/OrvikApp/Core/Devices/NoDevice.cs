namespace OrvikApp.Core;

/// <summary>
/// Stands in for every device this machine lacks: it answers "not available" and does nothing, so a
/// table never has to check for a missing service.
/// </summary>
public sealed class NoDevice : IScreenSaverInhibitor, IReceiptPrinter, IBarcodeScanner, IReceiptPreview
{
    public const string NotOnThisPlatform = "not on this platform";

    public static readonly NoDevice Shared = new();

    public bool IsInhibited => false;
    public bool IsAvailable => false;
    public bool IsCollecting => false;
    public Engine.Ui.Rendering.Texture? Latest => null;

    // Nothing is ever previewed.
    public event Action? Changed
    {
        add { }
        remove { }
    }

    // Nothing ever scans.
    public event Action<string>? Scanned
    {
        add { }
        remove { }
    }

    public bool Inhibit(string reason) => false;

    public void Release()
    {
    }

    public Task<string> PrintAsync(ReadOnlyMemory<byte> job, CancellationToken cancellationToken) =>
        Task.FromResult(NotOnThisPlatform);

    public Task<ReceiptPrintOutcome> PrintAsync(string jobName, string plainText, ReadOnlyMemory<byte> job, string lastReceiptName, CancellationToken cancellationToken) =>
        Task.FromResult(ReceiptPrintOutcome.Failed(NotOnThisPlatform));
}
