using OrvikApp.Dash;

namespace OrvikApp.Tests.Lobby;

public sealed class TileRowTests
{
    [Theory]
    // Five designed tiles at -600..600 (pitch 300): any subset is centred on 0 with that pitch.
    [InlineData(new[] { -600f, -300f, 0f, 300f, 600f }, 2, new[] { -150f, 150f })]
    [InlineData(new[] { -600f, -300f, 0f, 300f, 600f }, 1, new[] { 0f })]
    [InlineData(new[] { -600f, -300f, 0f, 300f, 600f }, 3, new[] { -300f, 0f, 300f })]
    [InlineData(new[] { -600f, -300f, 0f, 300f, 600f }, 5, new[] { -600f, -300f, 0f, 300f, 600f })]
    // Designed off centre and out of order: centre and pitch come from the extremes.
    [InlineData(new[] { 900f, 100f, 500f }, 2, new[] { 300f, 700f })]
    // One designed tile: no pitch, everything on its place.
    [InlineData(new[] { 40f }, 1, new[] { 40f })]
    public void Shown_tiles_keep_designed_centre_and_pitch(float[] designed, int shown, float[] expected)
    {
        var row = new TileRow();
        row.Capture(designed);
        var placed = Enumerable.Range(0, shown).Select(i => row.PositionOf(i, shown)).ToArray();
        Assert.Equal(expected, placed);
    }

    [Fact]
    public void Capture_happens_once()
    {
        var row = new TileRow();
        row.Capture(Array.Empty<float>());
        Assert.False(row.IsCaptured);
        row.Capture(new[] { 0f, 100f });
        row.Capture(new[] { 500f, 1000f });
        Assert.Equal((50f, 100f), (row.CenterX, row.SpacingX));
    }
}
