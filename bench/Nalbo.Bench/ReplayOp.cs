using System.Numerics;
using Raylib_cs;

namespace Nalbo.Bench;

/// <summary>
/// A recorded raylib call with its arguments as the renderer computed them: the bare loop does no
/// layout, styling or colour work of its own.
/// </summary>
internal struct ReplayOp
{
    public ReplayKind Kind;
    public int Texture;
    public Rectangle Source;
    public Rectangle Dest;
    public Color Color;
    public float Roundness;
    public float Thickness;
    public int Segments;
    public Matrix3x2 Matrix;
    public int First;
    public int Count;
}
