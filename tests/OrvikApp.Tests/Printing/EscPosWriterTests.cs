/*
 * Compares the byte stream the receipt writer builds with exact hex, and checks its barcode sizing
 * and its refusals. Writer calls append to one buffer and return the writer, so they chain until
 * ToArray. Barcode data is encoded and checked before anything is appended, which the refusal test
 * proves by finding the earlier bytes unchanged.
 */
using OrvikApp.Tamsel;

namespace OrvikApp.Tests.Printing;

public sealed class EscPosWriterTests
{
    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// In a barcode the byte after 1D6B49 counts the payload, code set prefix included: "TK-19" is
    /// 2 + 5 = 7. Code set C packs two digits into a byte, so "1234" becomes 0C 22. An odd count
    /// sends the first digit in set B, then switches. Raster sizes are low byte first, and bytes
    /// beyond width times rows are left out.
    /// </summary>
    public static TheoryData<string, Func<EscPosWriter, EscPosWriter>, string> Streams => new()
    {
        { "init, line, clamped feed, cut", w => w.Initialize().Line("A").Feed(300).PartialCut(), "1B40410A1B64FF1D564200" },
        { "accented letter prints as ?", w => w.Line("é"), "3F0A" },
        { "empty text writes nothing", w => w.Text("").Text(null), "" },
        { "bold, alignment, font", w => w.Bold(true).Align(EscPosWriter.Alignment.Right).FontA().Bold(false), "1B45011B61021B4D001B4500" },
        { "code set B", w => w.Code128("TK-19", 80, 3), "1D68501D77031D48021D66001D6B49077B42544B2D31390A" },
        { "height and module clamped", w => w.Code128("AB", 900, 9), "1D68FF1D77061D48021D66001D6B49047B4241420A" },
        { "brace in code set B is doubled", w => w.Code128("A{B", 80, 2), "1D68501D77021D48021D66001D6B49067B42417B7B420A" },
        { "even digits in code set C", w => w.Code128("1234", 80, 2), "1D68501D77021D48021D66001D6B49047B430C220A" },
        { "odd digits start in code set B", w => w.Code128("12345", 80, 2), "1D68501D77021D48021D66001D6B49077B42317B43172D0A" },
        { "raster header and rows", w => w.Raster([0xF0, 0x0F, 0xAA, 0x55, 0xFF], 2, 2), "1D76300002000200F00FAA55" },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Writes_the_printer_bytes(string _, Func<EscPosWriter, EscPosWriter> write, string hex) =>
        Assert.Equal(hex, Hex(write(new EscPosWriter()).ToArray()));

    /// <summary>
    /// Start, data and check symbols take 11 modules each and the stop takes 13: "1234" is 11 + 22
    /// + 11 + 13 = 57. The width also leaves room for blank margins: "TK-19" has 90 modules, which
    /// alone would fit 360 dots at width 4, yet 3 is expected.
    /// </summary>
    [Theory]
    [InlineData("1234", 57, 360, 4)]
    [InlineData("TK-19", 24 + 11 * 6, 360, 3)]
    [InlineData("A{B", 24 + 11 * 4, 360, 4)]
    [InlineData("1234567890123", 24 + 11 * 9, 360, 2)]
    public void Counts_modules_and_picks_the_widest_module_that_fits(string data, int modules, int maxDots, int width)
    {
        Assert.Equal(modules, EscPosWriter.Code128Modules(data));
        Assert.Equal(width, EscPosWriter.Code128ModuleWidthFor(data, maxDots));
    }

    /// <summary>
    /// 254 characters plus the two-byte prefix exceed the one-byte length. Forty letters need 24 +
    /// 11 * 41 = 475 modules, over 360 even at one dot each.
    /// </summary>
    public static TheoryData<string, Action<EscPosWriter>, string> Refusals => new()
    {
        { "non-ASCII barcode", w => w.Code128("TK\u00e9", 80, 2), "printable ASCII" },
        { "control character in barcode", w => w.Code128("TK\n1", 80, 2), "printable ASCII" },
        { "256-byte payload", w => w.Code128(new string('A', 254), 80, 2), "Barcode data too long" },
        { "too wide for the paper", w => w.Code128Fitted(new string('A', 40), 80, 360), "too wide" },
        { "short raster", w => w.Raster(new byte[4223], 48, 88), "Raster data too short" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refuses_what_would_not_print_right_and_leaves_the_stream_as_it_was(string _, Action<EscPosWriter> write, string message)
    {
        var w = new EscPosWriter().Line("X");
        var e = Assert.ThrowsAny<ArgumentException>(() => write(w));
        Assert.Contains(message, e.Message);
        Assert.Equal("580A", Hex(w.ToArray()));
    }

    [Fact]
    public void A_255_byte_payload_is_accepted_and_a_full_raster_is_written()
    {
        var w = new EscPosWriter().Code128(new string('A', 253), 80, 2);
        // Four three-byte settings and the three-byte barcode command come first, so index 15
        // holds the length: 253 + 2.
        Assert.Equal(255, w.ToArray()[15]);
        var raster = new EscPosWriter().Raster(new byte[4224], 48, 88).ToArray();
        Assert.Equal("1D76300030005800", Hex(raster[..8]));
        Assert.Equal(8 + 4224, raster.Length);
    }
}
