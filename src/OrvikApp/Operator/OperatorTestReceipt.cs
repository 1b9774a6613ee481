using System.Globalization;
using OrvikApp.Tamsel;

using OrvikApp.Printing;
namespace OrvikApp.Operator;

/// <summary>The operator's test print: a short receipt with the device id, the time and a barcode to scan back.</summary>
public static class OperatorTestReceipt
{
    public const string Title = "PRINTER TEST";

    /// <summary>The code on the receipt: the device id when it fits a barcode, else the time it was printed (digits pack twice as tight).</summary>
    public static string CodeFor(string deviceId, DateTimeOffset time)
    {
        string id = deviceId.Trim();
        bool printable = id.Length is >= 1 and <= 24 && id.All(c => c is >= '!' and <= '~');
        return printable && EscPosWriter.Code128Dots(id, 2) <= ReceiptPaper.BarcodeMaxDots
            ? id
            : time.ToString("yyMMddHHmmss", CultureInfo.InvariantCulture);
    }

    public static byte[] Build(string deviceId, DateTimeOffset time)
    {
        var w = new EscPosWriter();
        w.Initialize().FontA().Align(EscPosWriter.Alignment.Center).Bold(true).Line(Title).Bold(false);
        w.Line("Nalbo terminal");
        w.Align(EscPosWriter.Alignment.Left);
        w.Line("Device: " + deviceId);
        w.Line("Time:   " + time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        w.Feed(1).Align(EscPosWriter.Alignment.Center);
        w.Code128Fitted(CodeFor(deviceId, time), 80, ReceiptPaper.BarcodeMaxDots);
        w.Align(EscPosWriter.Alignment.Left).Feed(4).PartialCut();
        return w.ToArray();
    }
}
