using System.Numerics;

namespace OrvikApp.Dash;

/// <summary>
/// Where the shown tiles sit on a tall screen: rows of up to three (two and two for four), each row
/// centred, the first row on top. Positions are offsets from the tile area's top centre.
/// </summary>
public static class TileGrid
{
    public static int ColumnsFor(int count) => count switch
    {
        <= 3 => Math.Max(count, 1),
        4 => 2,
        _ => 3,
    };

    public static int RowsFor(int count) => count <= 0 ? 0 : (count + ColumnsFor(count) - 1) / ColumnsFor(count);

    public static Vector2 PositionOf(int index, int count, float pitchX, float pitchY)
    {
        int columns = ColumnsFor(count);
        int row = index / columns;
        int inRow = Math.Min(columns, count - row * columns);
        int column = index % columns;
        return new Vector2(pitchX * (column - (inRow - 1) / 2f), pitchY * row);
    }
}
