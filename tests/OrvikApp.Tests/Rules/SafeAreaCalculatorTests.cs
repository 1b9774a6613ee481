/*
 * Checks how SafeAreaCalculator turns a safe area in pixels into two anchors given as fractions of
 * the screen. One table holds areas that fit or can be clamped, the other holds input that must be
 * refused. A refusal still fills both out values with the whole screen, so a caller that ignores
 * the returned flag gets a usable layout.
 */
using System.Drawing;
using System.Numerics;
using OrvikApp.Interfaces;

namespace OrvikApp.Tests.Rules;

public class SafeAreaCalculatorTests
{
    /// <summary>
    /// The anchors are the near and far edges divided by the screen size. With a notch and a home
    /// bar that is 96 / 1920 = 0.05 and (96 + 1728) / 1920 = 0.95; with notches on both sides it is
    /// 80 / 2400 = 1/30 and 2320 / 2400 = 29/30.
    /// </summary>
    public static TheoryData<string, RectangleF, float, float, Vector2, Vector2> Fitting => new()
    {
        { "portrait, no insets", new RectangleF(0, 0, 1080, 1920), 1080, 1920, new(0, 0), new(1, 1) },
        { "portrait, notch at the top", new RectangleF(0, 0, 1080, 1800), 1080, 1920, new(0, 0), new(1, 0.9375f) },
        { "portrait, notch and home bar", new RectangleF(0, 96, 1080, 1728), 1080, 1920, new(0, 0.05f), new(1, 0.95f) },
        { "landscape, notch on both sides", new RectangleF(80, 0, 2240, 1080), 2400, 1080, new(1f / 30, 0), new(29f / 30, 1) },
        { "landscape, notch on the left", new RectangleF(120, 0, 2280, 1080), 2400, 1080, new(0.05f, 0), new(1, 1) },
        { "a safe area beyond the screen is clamped", new RectangleF(-100, -50, 2000, 3000), 1080, 1920, new(0, 0), new(1, 1) },
    };

    [Theory]
    [MemberData(nameof(Fitting))]
    public void Anchors(string name, RectangleF safeArea, float width, float height, Vector2 min, Vector2 max)
    {
        _ = name;
        Assert.True(SafeAreaCalculator.TryGetAnchors(safeArea, width, height, out Vector2 anchorMin, out Vector2 anchorMax));

        AssertNear(min, anchorMin);
        AssertNear(max, anchorMax);
    }

    /// <summary>
    /// The off-screen area starts at x = 2000 on a screen 1080 wide, so nothing of it is left after
    /// clamping. The NaN rows need care because every ordered comparison with NaN is false, so a
    /// test such as "width &lt;= 0" does not catch them.
    /// </summary>
    public static TheoryData<string, RectangleF, float, float> Refused => new()
    {
        { "empty safe area", new RectangleF(0, 0, 0, 0), 1080, 1920 },
        { "zero width", new RectangleF(0, 0, 0, 1920), 1080, 1920 },
        { "negative size", new RectangleF(500, 500, -100, -100), 1080, 1920 },
        { "entirely off screen", new RectangleF(2000, 0, 500, 1920), 1080, 1920 },
        { "no screen width", new RectangleF(0, 0, 1080, 1920), 0, 1920 },
        { "negative screen height", new RectangleF(0, 0, 1080, 1920), 1080, -1 },
        { "unknown screen size", new RectangleF(0, 0, 1080, 1920), float.NaN, 1920 },
        { "unknown safe area", new RectangleF(float.NaN, 0, 1080, 1920), 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refuses_AndLeavesTheWholeScreen(string name, RectangleF safeArea, float width, float height)
    {
        _ = name;
        Assert.False(SafeAreaCalculator.TryGetAnchors(safeArea, width, height, out Vector2 anchorMin, out Vector2 anchorMax));

        Assert.Equal(Vector2.Zero, anchorMin);
        Assert.Equal(Vector2.One, anchorMax);
    }

    /// <summary>
    /// Fractions such as 1/30 have no exact float form, so the points are compared by distance
    /// instead of equality.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
