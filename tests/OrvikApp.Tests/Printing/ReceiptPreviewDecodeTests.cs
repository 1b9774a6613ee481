/*
 * Renders receipt bytes to an image and checks the picture itself, not the bytes. Barcodes go from
 * the writer through the renderer to ZXing, which must return the starting text; a second test
 * looks for ink at the positions that alignment, bold and raster should give. Decode is also used
 * by the receipt tests.
 */
using OrvikApp.Tamsel;
using ZXing;
using ZXing.Common;

namespace OrvikApp.Tests.Printing;

/// <summary>What the preview prints is read back by an independent barcode decoder.</summary>
public sealed class ReceiptPreviewDecodeTests
{
    /// <summary>
    /// Looks for Code 128 only and returns null when nothing can be read.
    /// </summary>
    public static string? Decode(ReceiptImage image)
    {
        var source = new RGBLuminanceSource(image.ToRgba(), image.Width, image.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var reader = new BarcodeReaderGeneric
        {
            Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.CODE_128], TryHarder = true },
        };
        return reader.Decode(source)?.Text;
    }

    /// <summary>
    /// Covers braces, which are doubled in the stream but must decode as one, and single, even and
    /// odd digit counts, which use the code sets differently.
    /// </summary>
    [Theory]
    [InlineData("TK-19")]
    [InlineData("A{B}C")]
    [InlineData("{B")]
    [InlineData("7")]
    [InlineData("1234")]
    [InlineData("4711234567890")]
    [InlineData("abc xyz 09")]
    public void A_printed_barcode_decodes_to_its_data(string data)
    {
        byte[] bytes = new EscPosWriter().Initialize().Align(EscPosWriter.Alignment.Center)
            .Code128Fitted(data, 80, 360).Feed(2).PartialCut().ToArray();

        Assert.Equal(data, Decode(EscPosRenderer.Render(bytes)));
    }

    [Fact]
    public void Text_alignment_bold_and_raster_land_where_the_printer_puts_them()
    {
        // A solid 16 by 2 block: centred on 384 dots it covers columns (384 - 16) / 2 = 184 to
        // 199. The text line above is 30 dots high, so it fills rows 30 and 31 and the next line
        // starts at 32.
        var picture = new TamselTicketBitmap(16, 2);
        picture.FillRect(0, 0, 16, 2, true);
        byte[] bytes = new EscPosWriter().Initialize()
            .Align(EscPosWriter.Alignment.Right).Line("I")
            .Align(EscPosWriter.Alignment.Center).Raster(picture.Rows, 2, 2)
            .Align(EscPosWriter.Alignment.Left).Bold(true).Line("I").ToArray();

        var image = EscPosRenderer.Render(bytes);

        int InkColumns(int fromY, int toY) =>
            Enumerable.Range(0, image.Width).Count(x => Enumerable.Range(fromY, toY - fromY).Any(y => image.Get(x, y)));
        bool InkIn(int x0, int x1, int y0, int y1) =>
            Enumerable.Range(x0, x1 - x0).Any(x => Enumerable.Range(y0, y1 - y0).Any(y => image.Get(x, y)));

        Assert.True(InkIn(372, 384, 0, 30), "right-aligned text at the right edge");
        Assert.False(InkIn(0, 360, 0, 30));
        Assert.True(image.Get(184, 30) && image.Get(199, 31) && !image.Get(183, 30) && !image.Get(200, 30), "raster centred");
        Assert.True(InkIn(0, 12, 32, 62), "left-aligned text after the raster");
        Assert.True(InkColumns(32, 62) > InkColumns(0, 30), "bold is wider");
    }
}
