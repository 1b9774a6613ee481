namespace Orvik.UI;

/// <summary>
/// Angles of the ten-number wheel. Numbers sit 36 degrees apart; at rotation 0 the art shows
/// number 2 under the pointer, and turning by -36 degrees brings the next higher number there.
/// </summary>
public static class WheelMath
{
    public const float SectorDegrees = 36f;
    public const int ArtTopNumber = 2;
    public const int BallLoopFrames = 20;
    public const int FramesPerFace = 5;

    /// <summary>n modulo 10 into 0..9 (negative values wrap too).</summary>
    public static int Mod10(int n) => ((n % 10) + 10) % 10;

    /// <summary>n modulo 20 into 0..19.</summary>
    public static int Mod20(int n) => ((n % BallLoopFrames) + BallLoopFrames) % BallLoopFrames;

    /// <summary>Degrees into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        // -1e-6 % 360 + 360 rounds to 360 in single precision.
        return a >= 360f ? 0f : a;
    }

    /// <summary>The wheel's rotation at rest with <paramref name="number"/> under the pointer.</summary>
    public static float RestAngle(int number) => (ArtTopNumber - Mod10(number)) * SectorDegrees;

    /// <summary>The number under the pointer at a rotation (halves round to even).</summary>
    public static int NumberUnderPointer(float angle) =>
        Mod10((int)Math.Round(angle / -SectorDegrees, MidpointRounding.ToEven) + ArtTopNumber);

    /// <summary>Ball frames a spin runs through so that it ends on the end face's rest frame.</summary>
    public static int BallFrameCount(BallFace startFace, BallFace endFace, int ballLoops) =>
        Mod20(((int)endFace - (int)startFace) * FramesPerFace) + Math.Max(ballLoops, 0) * BallLoopFrames;

    /// <summary>The spin's total travel: always forward, ending on the target's rest angle.</summary>
    public static float SpinTravel(float fromAngle, int number, int turns) =>
        Wrap360(RestAngle(number) - fromAngle) + Math.Max(turns, 0) * 360f;
}
