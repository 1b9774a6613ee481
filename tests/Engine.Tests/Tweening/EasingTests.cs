/*
 * Checks the easing curves through Easing.Evaluate: the end points of each Ease value, known
 * points in between, and the range that chosen curves keep. Sample supplies evenly spaced values,
 * which the shape tests reduce to a peak, a low or a comparison of neighbours.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added Ease value is tested without an edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// OutCubic at 0.5 is 1 - 0.5^3 = 0.875. InOutQuad at 0.25 is 2 x 0.25^2 = 0.125, and at 0.75
    /// it mirrors that to 1 - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Curves_pass_through_known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.OutBack, 1.09f, 1.11f)]
    [InlineData(Ease.OutElastic, 1.01f, 1.5f)]
    public void Overshooting_out_curves_pass_beyond_one(Ease ease, float minPeak, float maxPeak)
    {
        float peak = Sample(ease).Max();
        Assert.InRange(peak, minPeak, maxPeak);
    }

    [Fact]
    public void InBack_pulls_back_below_zero_first()
    {
        float low = Sample(Ease.InBack).Min();
        // A low of about -0.1 mirrors OutBack's peak of about 1.1.
        Assert.InRange(low, -0.11f, -0.09f);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.OutQuart)]
    [InlineData(Ease.InOutSine)]
    public void Plain_curves_rise_without_leaving_the_unit_range(Ease ease)
    {
        float[] values = Sample(ease).ToArray();
        for (int i = 1; i < values.Length; i++)
        {
            Assert.True(values[i] >= values[i - 1], $"{ease} falls at sample {i}");
            Assert.InRange(values[i], 0f, 1f);
        }
    }

    private static IEnumerable<float> Sample(Ease ease)
    {
        // The inclusive bound lets i / 1000f reach exactly 1, so both end points are sampled.
        for (int i = 0; i <= 1000; i++)
        {
            yield return Easing.Evaluate(ease, i / 1000f);
        }
    }
}
