/*
 * Checks that punch and shake tweens move a value away from its start, stay within their strength
 * and put the start value back exactly. The tests gather extremes or whole traces in OnUpdate
 * callbacks while Run advances the runner, mostly in 5 ms steps so that short swings are not
 * stepped over.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class PunchShakeTests : TweenTestBase
{
    [Theory]
    [InlineData(0.25f, 8, 0.8f)]
    [InlineData(0.5f, 10, 1f)]
    [InlineData(1f, 3, 0f)]
    public void Punch_swings_and_returns_exactly_to_the_start(float duration, int vibrato, float elasticity)
    {
        var box = new Box { Scale = new Vector2(1f, 2f) };
        var punch = new Vector2(0.25f, 0.5f);
        float maxOffset = 0f;
        Tween.Punch(() => box.Scale, v => box.Scale = v, punch, duration, vibrato, elasticity)
            .OnUpdate(() => maxOffset = MathF.Max(maxOffset, (box.Scale - new Vector2(1f, 2f)).Length()));

        // The extra 0.1 s carries the run past the tween's end, so the equality below sees the
        // final value.
        Run(duration + 0.1f, dt: 0.005f);

        Assert.Equal(new Vector2(1f, 2f), box.Scale);
        // The punch is about 0.559 long, so the offset must reach at least 0.447; a punch that
        // never moves fails. The factor just above 1 allows for float rounding.
        Assert.InRange(maxOffset, punch.Length() * 0.8f, punch.Length() * 1.0001f);
    }

    [Fact]
    public void Punch_without_elasticity_never_swings_back_past_the_start()
    {
        var box = new Box { Value = 1f };
        float min = 1f;
        Tween.Punch(() => box.Value, v => box.Value = v, 0.5f, 1f, 6, 0f).OnUpdate(() => min = MathF.Min(min, box.Value));
        Run(1.1f, dt: 0.005f);
        // min begins at the start value, so it stays 1 only if no update goes below it.
        Assert.Equal(1f, min, 5);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void Punch_with_elasticity_swings_back_past_the_start()
    {
        var box = new Box { Value = 1f };
        float min = 1f;
        Tween.Punch(() => box.Value, v => box.Value = v, 0.5f, 1f, 6, 1f).OnUpdate(() => min = MathF.Min(min, box.Value));
        Run(1.1f, dt: 0.005f);
        // From 1 with a punch of 0.5, a value below 0.7 means a back swing of more than 60 % of
        // the punch.
        Assert.True(min < 0.7f, $"lowest value {min}");
    }

    [Fact]
    public void Shake_stays_within_its_strength_and_returns_to_the_start()
    {
        var box = new Box { Scale = new Vector2(5f, 5f) };
        var strength = new Vector2(2f, 1f);
        bool moved = false;
        bool outside = false;
        Tween.Shake(() => box.Scale, v => box.Scale = v, 0.5f, strength, 20, 90f, seed: 42).OnUpdate(() =>
        {
            Vector2 d = box.Scale - new Vector2(5f, 5f);
            moved |= d.Length() > 0.1f;
            // Each axis is held to its own strength; 1e-4 absorbs rounding.
            outside |= MathF.Abs(d.X) > strength.X + 1e-4f || MathF.Abs(d.Y) > strength.Y + 1e-4f;
        });

        Run(0.6f, dt: 0.005f);

        Assert.True(moved);
        Assert.False(outside);
        Assert.Equal(new Vector2(5f, 5f), box.Scale);
    }

    [Fact]
    public void Shake_with_the_same_seed_repeats_itself()
    {
        float[] Trace()
        {
            // Clears the previous trace's tweens, so both runs start from an empty runner.
            TweenRunner.KillAll();
            var box = new Box();
            var values = new List<float>();
            Tween.Shake(() => box.Value, v => box.Value = v, 0.5f, 3f, seed: 7).OnUpdate(() => values.Add(box.Value));
            Run(0.6f, dt: 0.05f);
            return values.ToArray();
        }

        Assert.Equal(Trace(), Trace());
    }
}
