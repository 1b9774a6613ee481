/*
 * Reads ranges of a shared point list and appends coloured triangles to a mesh. FillPolygon cuts
 * one outline into triangles, using the shared index list as scratch space that it overwrites on
 * each call. StrokePolyline lays a quad along each segment, then adds joins at the corners and
 * round caps at open ends. The struct holds only references to the caller's lists and mesh, so
 * creating one per paint call is cheap.
 */
using System.Numerics;
using Engine.Ui.Rendering;

namespace Engine.Ui.Painting;

/// <summary>Turns flattened sub-paths into triangles: ear-clipped fills and quad-per-segment strokes with joins and caps.</summary>
internal readonly struct PathTessellator
{
    private readonly List<Vector2> _points;
    private readonly List<int> _indices;
    private readonly UiMesh _mesh;

    public PathTessellator(List<Vector2> points, List<int> indices, UiMesh mesh)
    {
        _points = points;
        _indices = indices;
        _mesh = mesh;
    }

    /// <summary>
    /// Positive when b is turned clockwise from a on screen, as y points down.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private void Tri(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        _mesh.Add(new UiVertex(a, color), new UiVertex(b, color), new UiVertex(c, color));

    /// <summary>
    /// The outline is closed implicitly from last point to first, so open sub-paths fill too.
    /// </summary>
    public void FillPolygon(int start, int count, Color color)
    {
        if (count < 3)
            return;
        // Ear clipping over an index ring; convex shapes come out as a fan.
        _indices.Clear();
        float area = 0;
        for (int i = 0; i < count; i++)
        {
            _indices.Add(start + i);
            var a = _points[start + i];
            var b = _points[start + (i + 1) % count];
            // Sums to twice the signed area, whose sign tells the winding.
            area += Cross(a, b);
        }
        if (MathF.Abs(area) < 1e-8f)
            return;
        float sign = area > 0 ? 1 : -1;
        // Bounds the loop when no ear can be found, as may happen when edges cross.
        int guard = count * count;
        int idx = 0;
        while (_indices.Count > 3 && guard-- > 0)
        {
            int n = _indices.Count;
            int i0 = _indices[(idx + n - 1) % n], i1 = _indices[idx % n], i2 = _indices[(idx + 1) % n];
            Vector2 a = _points[i0], b = _points[i1], c = _points[i2];
            // Multiplying by sign makes the convexity test work for both windings; a flat corner
            // is not an ear.
            if (Cross(b - a, c - b) * sign > 0 && !AnyInside(a, b, c, i0, i1, i2))
            {
                Tri(a, b, c, color);
                _indices.RemoveAt(idx % n);
                // Steps back because the removal changed the previous corner. In a convex outline
                // idx stays 0, so a square 0 to 3 yields triangles 3,0,1 and 1,2,3.
                idx = Math.Max(0, idx - 1);
            }
            else
                idx = (idx + 1) % n;
        }
        if (_indices.Count == 3)
            Tri(_points[_indices[0]], _points[_indices[1]], _points[_indices[2]], color);
        else if (_indices.Count > 3)
        {
            // Self-intersecting outline: fall back to a fan of what is left.
            for (int i = 1; i + 1 < _indices.Count; i++)
                Tri(_points[_indices[0]], _points[_indices[i]], _points[_indices[i + 1]], color);
        }
    }

    /// <summary>
    /// A point is outside only if the three edge tests disagree in sign, so points on an edge count
    /// as inside and either winding works.
    /// </summary>
    private bool AnyInside(Vector2 a, Vector2 b, Vector2 c, int i0, int i1, int i2)
    {
        foreach (var j in _indices)
        {
            if (j == i0 || j == i1 || j == i2)
                continue;
            var p = _points[j];
            float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Expects at least two points; hw is half the line width.
    /// </summary>
    public void StrokePolyline(int start, int count, bool closed, Color color, float hw, LineJoin join, LineCap cap, float miterLimit)
    {
        // Four points make four segments when closed, the last wrapping to the start, and three
        // when open.
        int segments = closed ? count : count - 1;
        for (int s = 0; s < segments; s++)
        {
            var p0 = _points[start + s];
            var p1 = _points[start + (s + 1) % count];
            var d = p1 - p0;
            float len = d.Length();
            if (len < 1e-6f)
                continue;
            d /= len;
            // Perpendicular to the segment, reaching from the centre line to the stroke's edge.
            var n = new Vector2(-d.Y, d.X) * hw;
            if (!closed && cap == LineCap.Square)
            {
                if (s == 0) p0 -= d * hw;
                if (s == segments - 1) p1 += d * hw;
            }
            Tri(p0 + n, p1 + n, p1 - n, color);
            Tri(p0 + n, p1 - n, p0 - n, color);
        }
        // Open ends get no join, so an open line of two points skips the loop.
        int firstJoin = closed ? 0 : 1, lastJoin = closed ? count : count - 1;
        for (int j = firstJoin; j < lastJoin; j++)
        {
            var prev = _points[start + (j - 1 + count) % count];
            var p = _points[start + j];
            var next = _points[start + (j + 1) % count];
            Join(prev, p, next, hw, color, join, miterLimit);
        }
        if (!closed && cap == LineCap.Round)
        {
            RoundCap(_points[start], hw, color);
            RoundCap(_points[start + count - 1], hw, color);
        }
    }

    private void Join(Vector2 prev, Vector2 p, Vector2 next, float hw, Color color, LineJoin join, float miterLimit)
    {
        var d0 = p - prev;
        var d1 = next - p;
        if (d0.LengthSquared() < 1e-12f || d1.LengthSquared() < 1e-12f)
            return;
        d0 = Vector2.Normalize(d0);
        d1 = Vector2.Normalize(d1);
        float turn = Cross(d0, d1);
        // Going straight on leaves no gap. A full reversal also has no turn, so the dot product
        // tells them apart.
        if (MathF.Abs(turn) < 1e-6f && Vector2.Dot(d0, d1) > 0)
            return;
        // The outer side of the corner is opposite to the turn.
        float side = turn > 0 ? -1 : 1;
        var n0 = new Vector2(-d0.Y, d0.X) * hw * side;
        var n1 = new Vector2(-d1.Y, d1.X) * hw * side;
        if (join == LineJoin.Round)
        {
            // A whole disc is drawn; it covers the outer gap, and the rest lies over the segments.
            RoundCap(p, hw, color);
            return;
        }
        // The bevel is the base of the miter too, and remains alone when the miter is too long.
        Tri(p, p + n0, p + n1, color);
        if (join == LineJoin.Miter)
        {
            var bis = n0 + n1;
            float bl = bis.Length();
            // On a full reversal the two normals cancel and there is no direction for a tip.
            if (bl > 1e-6f)
            {
                float cosHalf = Vector2.Dot(bis / bl, n0 / hw);
                // Distance from corner to tip. A right angle gives 1.41 times hw; a limit of 4
                // cuts off turns beyond about 151 degrees.
                float miter = hw / MathF.Max(cosHalf, 1e-6f);
                if (miter / hw <= miterLimit)
                    Tri(p + n0, p + bis / bl * miter, p + n1, color);
            }
        }
    }

    private void RoundCap(Vector2 c, float r, Color color)
    {
        // Steps for the full circle grow with the radius, from 8 to 32: radius 10 gives 20.
        int n = Math.Clamp((int)MathF.Ceiling(r * 2), 8, 32);
        var prev = c + new Vector2(r, 0);
        for (int i = 1; i <= n; i++)
        {
            float a = MathF.PI * 2 * i / n;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            Tri(c, prev, p, color);
            prev = p;
        }
    }
}
