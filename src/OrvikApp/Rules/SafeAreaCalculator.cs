using System.Drawing;
using System.Numerics;

namespace OrvikApp.Interfaces;

/// <summary>Normalised anchors of the screen's safe area, for panels that must avoid notches and bars.</summary>
public static class SafeAreaCalculator
{
    /// <summary>
    /// Anchors (0..1) of <paramref name="safeArea"/> within the screen. The rectangle is in screen
    /// pixels with its origin at the bottom left. False, with anchors (0,0)-(1,1), when the screen
    /// size is unusable or the safe area is empty.
    /// </summary>
    public static bool TryGetAnchors(RectangleF safeArea, float screenWidth, float screenHeight,
        out Vector2 anchorMin, out Vector2 anchorMax)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;

        // Written as "not greater" so a NaN size is refused too.
        if (!(screenWidth > 0) || !(screenHeight > 0))
        {
            return false;
        }

        float minX = Clamp01(safeArea.X / screenWidth);
        float minY = Clamp01(safeArea.Y / screenHeight);
        float maxX = Clamp01((safeArea.X + safeArea.Width) / screenWidth);
        float maxY = Clamp01((safeArea.Y + safeArea.Height) / screenHeight);

        if (!(minX < maxX) || !(minY < maxY))
        {
            return false;
        }

        anchorMin = new Vector2(minX, minY);
        anchorMax = new Vector2(maxX, maxY);
        return true;
    }

    private static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);
}
