using System.Numerics;
using OrvikApp.Art;

namespace OrvikApp.Tests.Art;

public class SdfTests
{
    // A five-pointed star around (0, 0), outer radius 10, valleys at 4, first tip straight up.
    public static TheoryData<float, float, float> StarPoints => new()
    {
        { 0f, -10f, 0f },         // the top tip
        { 0f, -12f, 2f },         // beyond it
        { 0f, 0f, -4f },          // the centre: the valleys are the nearest outline
        { 0f, 4f, 0f },           // the valley straight down, between two tips
        { 0f, 6f, 1.642f },       // in the notch below it, outside
    };

    [Theory]
    [MemberData(nameof(StarPoints))]
    public void A_star_is_measured_from_its_outline(float x, float y, float expected)
    {
        float d = Sdf.Star(new Vector2(x, y), Vector2.Zero, 5, 10, 4);
        Assert.Equal(expected, d, 2);
        // The same star as a polygon agrees.
        Span<Vector2> v = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            v[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 10 : 4);
        }
        Assert.Equal(Sdf.Polygon(new Vector2(x, y), v), d, 3);
    }

    [Theory]
    [InlineData(5f, 0f, -3f)]   // on the axis: half the width inside
    [InlineData(5f, 3f, 0f)]    // on the edge
    [InlineData(13f, 0f, 0f)]   // round end: width/2 past the end point
    [InlineData(5f, 5f, 2f)]
    public void A_segment_is_as_wide_as_asked(float x, float y, float expected) =>
        Assert.Equal(expected, Sdf.Segment(new Vector2(x, y), Vector2.Zero, new Vector2(10, 0), 6f), 3);
}
