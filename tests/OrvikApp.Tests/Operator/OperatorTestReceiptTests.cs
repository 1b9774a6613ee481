/*
 * Checks two texts players and operators see: the printed test receipt and the reality-check
 * message. The receipt is proved end to end: its bytes are rendered to an image, and a barcode
 * reader must read the expected code back from it. The message test compares whole strings.
 */
using OrvikApp.Operator;
using OrvikApp.Tamsel;
using ZXing;
using ZXing.Common;

namespace OrvikApp.Tests.Operator;

public sealed class OperatorTestReceiptTests
{
    private static readonly DateTimeOffset _at = new(2027, 1, 3, 21, 5, 9, TimeSpan.Zero);

    /// <summary>
    /// A short ASCII id is printed as the barcode itself. The 12-character id and the one with ø
    /// fall back to the time as yyMMddHHmmss, so 2027-01-03 21:05:09 becomes 270103210509.
    /// </summary>
    [Theory]
    [InlineData("kiosk-07", "kiosk-07")]
    [InlineData("kiosk-box-07", "270103210509")]
    [InlineData("kasse-ø", "270103210509")]
    public void The_receipt_names_the_device_and_time_and_its_barcode_scans_back(string deviceId, string code)
    {
        byte[] bytes = OperatorTestReceipt.Build(deviceId, _at);
        var image = EscPosRenderer.Render(bytes);
        var reader = new BarcodeReaderGeneric { Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.CODE_128], TryHarder = true } };
        var read = reader.Decode(new RGBLuminanceSource(image.ToRgba(), image.Width, image.Height, RGBLuminanceSource.BitmapFormat.RGBA32));
        Assert.Equal(code, read?.Text);
        // Latin1 turns each byte into one character, so printer control bytes cannot break the
        // text search.
        string text = System.Text.Encoding.Latin1.GetString(bytes);
        Assert.Contains("2027-01-03 21:05:09", text, StringComparison.Ordinal);
        Assert.Contains(OperatorTestReceipt.Title, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null result is worded differently from 0, which means even.
    /// </summary>
    [Theory]
    [InlineData(30, 250L, "You have played for 30 min.\nThis session you are 250 coins up.")]
    [InlineData(65, -1200L, "You have played for 1 h 05 min.\nThis session you are 1,200 coins down.")]
    [InlineData(15, 0L, "You have played for 15 min.\nThis session you are even.")]
    [InlineData(15, null, "You have played for 15 min.\nThis session's result is not known yet.")]
    public void The_reality_check_says_the_time_played_and_the_net_result(int minutes, long? net, string expected) =>
        Assert.Equal(expected, RealityCheckPopup.Message(TimeSpan.FromMinutes(minutes), net));
}
