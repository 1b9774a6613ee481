namespace OrvikApp.Tamsel;

/// <summary>A strip of thermal paper: a fixed number of dots across, as long as what was printed on it.</summary>
public sealed class ReceiptImage
{
    private readonly List<bool[]> m_Rows = [];

    public ReceiptImage(int width)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        Width = width;
    }

    public int Width { get; }

    public int Height => m_Rows.Count;

    public bool Get(int x, int y) => x >= 0 && x < Width && y >= 0 && y < m_Rows.Count && m_Rows[y][x];

    /// <summary>Blackens a dot; the paper grows downwards as needed, dots beside it are dropped.</summary>
    public void Set(int x, int y)
    {
        if (x < 0 || x >= Width || y < 0) return;
        Grow(y + 1);
        m_Rows[y][x] = true;
    }

    public void FillRect(int x, int y, int width, int height)
    {
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
                Set(x + i, y + j);
    }

    /// <summary>Makes the paper at least this long (blank feed).</summary>
    public void Grow(int height)
    {
        while (m_Rows.Count < height) m_Rows.Add(new bool[Width]);
    }

    /// <summary>RGBA pixels, black dots on white paper.</summary>
    public byte[] ToRgba()
    {
        var px = new byte[Width * Math.Max(1, Height) * 4];
        for (int y = 0; y < Height; y++)
        {
            var row = m_Rows[y];
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                byte v = row[x] ? (byte)0x14 : (byte)0xFF;
                px[i] = v; px[i + 1] = v; px[i + 2] = v; px[i + 3] = 0xFF;
            }
        }
        if (Height == 0) Array.Fill(px, (byte)0xFF);
        return px;
    }
}
