using System.Globalization;

namespace Orvik.UI;

/// <summary>The small time functions of the stage: flashers, glitter, twinkles, the countdown text.</summary>
public static class StageMath
{
    public const float MinHalfPeriod = 0.02f;

    /// <summary>A flasher's class is on in the even half-periods of the clock.</summary>
    public static bool FlasherOn(float clock, float halfPeriod) =>
        ((long)MathF.Floor(clock / MathF.Max(halfPeriod, MinHalfPeriod)) & 1) == 0;

    public static int GlitterFrame(float clock, float interval, int frames) =>
        (int)(((long)MathF.Floor(clock / MathF.Max(interval, MinHalfPeriod)) % frames + frames) % frames);

    /// <summary>Twinkle speed (cycles per second) for a random r in [0, 1): a period between min and max.</summary>
    public static float TwinkleSpeed(float r, float minPeriod, float maxPeriod) =>
        1f / (minPeriod + (maxPeriod - minPeriod) * r);

    /// <summary>Opacity and scale of a twinkle at a phase in [0, 1): a smooth rise and fall.</summary>
    public static void Twinkle(float phase, out float opacity, out float scale)
    {
        float tri = phase < 0.5f ? phase : 1f - phase;
        float x = 2f * tri;
        float s = x * x * (3f - 2f * x);
        opacity = 0.9f * s;
        scale = 0.6f + 0.4f * s;
    }

    /// <summary>Phase advanced and wrapped into [0, 1).</summary>
    public static float AdvancePhase(float phase, float speed, float deltaTime)
    {
        float p = phase + speed * deltaTime;
        p -= MathF.Floor(p);
        return p >= 1f ? 0f : p;
    }

    /// <summary>A clock's minutes and two-digit seconds: 67 gives "1:07", 5 gives "0:05"; below 0 counts as 0.</summary>
    public static string TimerText(int seconds)
    {
        int s = Math.Max(seconds, 0);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
    }
}
