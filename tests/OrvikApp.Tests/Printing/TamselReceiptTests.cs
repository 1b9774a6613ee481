/*
 * Follows a bet slip on its way to paper: the merged bets, the text lines, the picture cells and
 * the ESC/POS bytes. Most tests build their ticket through Receipt, with a fixed draw time that
 * keeps the header predictable. The barcode test goes the whole way round, rendering the bytes to
 * a picture and decoding the number from it.
 */
using Engine.Hosting;
using OrvikApp.Tamsel;

namespace OrvikApp.Tests.Printing;

public sealed class TamselReceiptTests
{
    public TamselReceiptTests() => new EngineWorld().MakeCurrent();

    /// <summary>
    /// An hour after noon, so the header must turn 13 into 01 and print PM.
    /// </summary>
    private static readonly DateTime _draw = new(2026, 3, 7, 13, 5, 9);

    /// <summary>
    /// Passes the slip on in the given order with repeats, so sorting and merging are left to
    /// FromSlip.
    /// </summary>
    private static TamselReceipt Receipt(string ticket, params (int Symbol, long Amount)[] slip) =>
        TamselReceipt.FromSlip(42, _draw, _draw, ticket, slip.Select(s => KeyValuePair.Create(s.Symbol, s.Amount)));

    [Fact]
    public void The_slip_keeps_real_stakes_in_symbol_order_and_adds_up_repeats()
    {
        // Symbol 5 adds up to 100 + 1 = 101, the zero stake on 12 and the symbol 13 are dropped,
        // and the total is 50 + 101 = 151.
        var r = Receipt("T1", (5, 100), (1, 50), (12, 0), (13, 10), (5, 1));
        Assert.Equal([KeyValuePair.Create(1, 50L), KeyValuePair.Create(5, 101L)], r.Bets.ToList());
        Assert.Equal("TP : 151", r.HeaderLines()[4]);
        Assert.Equal("DT : 2026-03-07 01:05:09 PM", r.HeaderLines()[2]);
    }

    /// <summary>
    /// Eight characters of name, cut if longer, then the amount right-aligned in seven and one
    /// space: 8 + 7 + 1 = 16.
    /// </summary>
    [Theory]
    [InlineData("UMBRELLA", "100", "UMBRELLA    100 ")]
    [InlineData("BUTTERFLY", "100000", "BUTTERFL 100000 ")]
    public void A_cell_is_sixteen_characters(string name, string amount, string cell) =>
        Assert.Equal(cell, TamselReceipt.Cell(name, amount));

    [Fact]
    public void Three_bets_print_in_two_columns_in_text_and_pictures()
    {
        var r = Receipt("T1", (1, 10), (5, 10), (9, 10));
        var lines = r.BetLines();
        // The bets start at index 1 and go two to a line, so the third stands alone. The picture
        // rows have no such leading line, hence 2.
        Assert.Equal(3, lines.Count);
        Assert.StartsWith("UMBRELLA", lines[1]);
        Assert.Contains("ROSE", lines[1]);
        Assert.StartsWith("BULL", lines[2]);
        Assert.Equal(2, r.BetPictureRows(384).Count);
    }

    [Theory]
    [InlineData(1000, 4)]
    [InlineData(10000, 3)]
    [InlineData(100000, 2)]
    [InlineData(123456789, 1)]
    public void Stakes_are_drawn_as_large_as_the_cell_allows(long amount, int scale)
    {
        var bmp = new TamselTicketBitmap(192, 88);
        TamselReceipt.DrawPictureCell(bmp, 0, 192, KeyValuePair.Create(3, amount));
        // A digit is 7 * scale high and centred in 80, moved down by 4. At scale 4 that is (80 -
        // 28) / 2 + 4 = 30, and at scale 1 it is 36 + 4 = 40 after integer division.
        int top = (80 - 7 * scale) / 2 + 4;
        // The first digit's top row starts at the cell's digit position, and nothing is drawn above it there.
        Assert.Contains(Enumerable.Range(92, 6 * scale), x => bmp.Get(x, top));
        Assert.DoesNotContain(Enumerable.Range(92, 6 * scale), x => bmp.Get(x, top - 1));
    }

    [Fact]
    public void A_ticket_without_a_number_prints_no_barcode_and_ends_its_text_with_sixteen_spaces()
    {
        var r = Receipt("", (2, 10));
        byte[] bytes = TamselReceiptLayout.ToEscPos(r);
        // 1D 6B is GS k, the ESC/POS command that prints a barcode.
        Assert.DoesNotContain("1D6B", Convert.ToHexString(bytes));
        var lines = r.ToPlainText().Split(Environment.NewLine);
        Assert.Equal(new string(' ', 16), lines[^2]);
        Assert.Equal(new string(' ', 11) + "[BARCODE]", lines[^3]);
    }

    [Fact]
    public void The_printed_ticket_carries_a_barcode_of_its_number()
    {
        var r = Receipt("4711234567890", (1, 50), (12, 5));
        Assert.Equal("4711234567890", ReceiptPreviewDecodeTests.Decode(EscPosRenderer.Render(TamselReceiptLayout.ToEscPos(r))));
    }

    [Fact]
    public void Every_symbol_has_an_eighty_dot_picture()
    {
        for (int s = 1; s <= 12; s++)
        {
            var bits = TamselTicketIcons.Get(s);
            Assert.NotNull(bits);
            // 80 x 80 dots at eight to a byte make 800 bytes.
            Assert.Equal(800, bits.Length);
            // Counts the set dots out of 6400. The range rejects a nearly blank picture and one
            // more than half filled.
            int ink = bits.Sum(b => System.Numerics.BitOperations.PopCount(b));
            Assert.InRange(ink, 300, 3200);
        }
        Assert.Null(TamselTicketIcons.Get(0));
        Assert.Null(TamselTicketIcons.Get(13));
    }
}
