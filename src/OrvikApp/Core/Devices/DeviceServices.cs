namespace OrvikApp.Core;

/// <summary>
/// The machine's devices as the tables use them. The desktop program registers the real ones; the
/// headless host and tests hand in fakes; anything not registered is <see cref="NoDevice"/>.
/// </summary>
public sealed record DeviceServices
{
    public static readonly DeviceServices None = new();

    public IScreenSaverInhibitor ScreenSaver { get; init; } = NoDevice.Shared;
    public IReceiptPrinter Printer { get; init; } = NoDevice.Shared;
    public IBarcodeScanner Scanner { get; init; } = NoDevice.Shared;
    public IReceiptPreview ReceiptPreview { get; init; } = NoDevice.Shared;
}
