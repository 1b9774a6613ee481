namespace OrvikApp.Dash;

/// <summary>
/// The designed row of game tiles: its centre and pitch, captured once while every tile is still in place,
/// so any subset of tiles can be centred on the same row with the same spacing.
/// </summary>
public sealed class TileRow
{
    public bool IsCaptured { get; private set; }
    public float CenterX { get; private set; }
    public float SpacingX { get; private set; }

    /// <summary>Takes the row from the designed positions; later calls and an empty row change nothing.</summary>
    public void Capture(IReadOnlyList<float> designedX)
    {
        if (IsCaptured || designedX.Count == 0) return;
        float min = float.MaxValue, max = float.MinValue;
        foreach (float x in designedX)
        {
            if (x < min) min = x;
            if (x > max) max = x;
        }
        CenterX = (min + max) / 2f;
        SpacingX = designedX.Count == 1 ? 0f : (max - min) / (designedX.Count - 1);
        IsCaptured = true;
    }

    /// <summary>Horizontal position of the <paramref name="index"/>-th of <paramref name="shown"/> tiles.</summary>
    public float PositionOf(int index, int shown) => CenterX - SpacingX * (shown - 1) / 2f + SpacingX * index;
}
