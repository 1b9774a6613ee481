using Engine.Hosting;
using OrvikApp.Printing;

namespace OrvikApp.Tamsel;

/// <summary>A symbol-game ticket as printer bytes, for 384 dots and 32 characters a line.</summary>
public static class TamselReceiptLayout
{
    public const string Title = "For Amusement Only";
    public const int PrintableDots = ReceiptPaper.PrintableDots;
    public const int BarcodeMaxDots = ReceiptPaper.BarcodeMaxDots;

    /// <summary>True prints the stakes as rows of symbol pictures, false as text lines.</summary>
    private static readonly WorldLocal<bool> _symbolPictures = new(() => true);

    public static bool SymbolPictures
    {
        get => _symbolPictures.Value;
        set => _symbolPictures.Value = value;
    }

    /// <summary>Throws <see cref="ArgumentException"/> for a ticket number that cannot be printed as a barcode.</summary>
    public static byte[] ToEscPos(TamselReceipt receipt)
    {
        var w = new EscPosWriter();
        w.Initialize().FontA().Align(EscPosWriter.Alignment.Center).Bold(true).Line(Title).Bold(false).Align(EscPosWriter.Alignment.Left);
        foreach (var line in receipt.HeaderLines()) w.Line(line);
        if (SymbolPictures)
        {
            foreach (var row in receipt.BetPictureRows(PrintableDots)) w.Raster(row.Rows, row.WidthBytes, row.Height);
        }
        else
        {
            foreach (var line in receipt.BetLines()) w.Line(line);
        }
        w.Feed(1);
        if (!string.IsNullOrEmpty(receipt.TicketId))
        {
            w.Align(EscPosWriter.Alignment.Center);
            w.Code128Fitted(receipt.TicketId, 80, BarcodeMaxDots);
            w.Align(EscPosWriter.Alignment.Left);
        }
        w.Feed(4).PartialCut();
        return w.ToArray();
    }
}
