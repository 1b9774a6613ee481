using System.Numerics;
using Engine.Ui.Rendering;

namespace Engine.Ui.Painting;

/// <summary>
/// Vector paths in an element's local space, tessellated to triangles when filled or stroked.
/// Angles are degrees, clockwise on screen (y down). Fill treats each sub-path as one simple
/// polygon (concave allowed); overlapping sub-paths add up rather than cut holes.
/// </summary>
public sealed class Painter2D
{
    private readonly List<Vector2> _points = new();
    private readonly List<(int Start, int Count, bool Closed)> _subPaths = new();
    private readonly List<int> _indices = new();
    private int _subStart = -1;
    private UiMesh? _mesh;

    /// <summary>The element being painted.</summary>
    public Element? Target { get; private set; }

    /// <summary>The target's box in local space (0, 0, width, height).</summary>
    public RectF Rect => Target?.LocalBound ?? default;

    public float LineWidth { get; set; } = 1f;
    public Color FillColor { get; set; } = Color.White;
    public Color StrokeColor { get; set; } = Color.Black;
    public LineJoin LineJoin { get; set; } = LineJoin.Miter;
    public LineCap LineCap { get; set; } = LineCap.Butt;
    public float MiterLimit { get; set; } = 4f;

    internal void Begin(Element target, UiMesh mesh)
    {
        Target = target;
        _mesh = mesh;
        mesh.Clear();
        LineWidth = 1f;
        FillColor = Color.White;
        StrokeColor = Color.Black;
        LineJoin = LineJoin.Miter;
        LineCap = LineCap.Butt;
        MiterLimit = 4f;
        BeginPath();
    }

    internal void End()
    {
        Target = null;
        _mesh = null;
        BeginPath();
    }

    /// <summary>For painting outside an element (tests, generated meshes).</summary>
    internal void BeginDetached(UiMesh mesh)
    {
        _mesh = mesh;
        mesh.Clear();
        BeginPath();
    }

    public void BeginPath()
    {
        _points.Clear();
        _subPaths.Clear();
        _subStart = -1;
    }

    public void MoveTo(Vector2 p)
    {
        FinishSubPath(closed: false);
        _subStart = _points.Count;
        _points.Add(p);
    }

    public void LineTo(Vector2 p)
    {
        if (_subStart < 0)
        {
            MoveTo(p);
            return;
        }
        if (_points.Count > _subStart && Vector2.DistanceSquared(_points[^1], p) < 1e-10f)
            return;
        _points.Add(p);
    }

    public void ClosePath()
    {
        if (_subStart < 0)
            return;
        var first = _points[_subStart];
        FinishSubPath(closed: true);
        // A new sub-path starts where the closed one began, as in the canvas model.
        _subStart = _points.Count;
        _points.Add(first);
    }

    public void QuadraticCurveTo(Vector2 control, Vector2 end)
    {
        var p0 = Current(control);
        int n = Segments(Vector2.Distance(p0, control) + Vector2.Distance(control, end));
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            LineTo(u * u * p0 + 2 * u * t * control + t * t * end);
        }
    }

    public void BezierCurveTo(Vector2 c1, Vector2 c2, Vector2 end)
    {
        var p0 = Current(c1);
        int n = Segments(Vector2.Distance(p0, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, end));
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            LineTo(u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * end);
        }
    }

    /// <summary>An arc around <paramref name="center"/>; a line joins it to the current point, if any.</summary>
    public void Arc(Vector2 center, float radius, float startDegrees, float endDegrees, bool anticlockwise = false)
    {
        float a0 = startDegrees * MathF.PI / 180f, a1 = endDegrees * MathF.PI / 180f;
        float sweep = a1 - a0;
        const float full = MathF.PI * 2;
        if (!anticlockwise)
        {
            if (sweep >= full) sweep = full;
            else if (sweep < 0) sweep = sweep % full + full;
        }
        else
        {
            if (sweep <= -full) sweep = -full;
            else if (sweep > 0) sweep = sweep % full - full;
        }
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) * MathF.Max(radius, 1f) / 2f), 4, 256);
        for (int i = 0; i <= n; i++)
        {
            float a = a0 + sweep * i / n;
            var p = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            if (i == 0 && _subStart < 0)
                MoveTo(p);
            else
                LineTo(p);
        }
    }

    /// <summary>A corner from the current point towards <paramref name="p1"/> and on to <paramref name="p2"/>, rounded with <paramref name="radius"/>.</summary>
    public void ArcTo(Vector2 p1, Vector2 p2, float radius)
    {
        var p0 = Current(p1);
        var v1 = p0 - p1;
        var v2 = p2 - p1;
        float l1 = v1.Length(), l2 = v2.Length();
        if (radius <= 0 || l1 < 1e-5f || l2 < 1e-5f)
        {
            LineTo(p1);
            return;
        }
        v1 /= l1;
        v2 /= l2;
        float cos = Math.Clamp(Vector2.Dot(v1, v2), -1f, 1f);
        float angle = MathF.Acos(cos);
        if (angle < 1e-4f || MathF.PI - angle < 1e-4f)
        {
            LineTo(p1);
            return;
        }
        float dist = radius / MathF.Tan(angle / 2);
        var t1 = p1 + v1 * dist;
        var t2 = p1 + v2 * dist;
        var bisector = Vector2.Normalize(v1 + v2);
        var center = p1 + bisector * (radius / MathF.Sin(angle / 2));
        float start = MathF.Atan2(t1.Y - center.Y, t1.X - center.X) * 180f / MathF.PI;
        float end = MathF.Atan2(t2.Y - center.Y, t2.X - center.X) * 180f / MathF.PI;
        // Turn the short way round from t1 to t2.
        float sweep = end - start;
        while (sweep > 180) sweep -= 360;
        while (sweep < -180) sweep += 360;
        LineTo(t1);
        Arc(center, radius, start, start + sweep, anticlockwise: sweep < 0);
    }

    public void Fill()
    {
        FinishSubPath(closed: false, keepOpen: true);
        var color = FillColor;
        if (_mesh is null || color.A == 0)
            return;
        foreach (var (start, count, _) in _subPaths)
            FillPolygon(start, count, color);
    }

    public void Stroke()
    {
        FinishSubPath(closed: false, keepOpen: true);
        var color = StrokeColor;
        if (_mesh is null || color.A == 0 || LineWidth <= 0)
            return;
        foreach (var (start, count, closed) in _subPaths)
            StrokePolyline(start, count, closed, color);
    }

    /// <summary>Shortcut: a filled axis-aligned rectangle in the fill colour.</summary>
    public void FillRect(in RectF r)
    {
        BeginPath();
        MoveTo(new Vector2(r.Left, r.Top));
        LineTo(new Vector2(r.Right, r.Top));
        LineTo(new Vector2(r.Right, r.Bottom));
        LineTo(new Vector2(r.Left, r.Bottom));
        ClosePath();
        Fill();
        BeginPath();
    }

    private Vector2 Current(Vector2 fallback)
    {
        if (_subStart < 0)
        {
            MoveTo(fallback);
            return fallback;
        }
        return _points[^1];
    }

    private void FinishSubPath(bool closed, bool keepOpen = false)
    {
        if (_subStart < 0)
            return;
        int count = _points.Count - _subStart;
        if (closed && count > 1 && Vector2.DistanceSquared(_points[_subStart], _points[^1]) < 1e-10f)
        {
            _points.RemoveAt(_points.Count - 1);
            count--;
        }
        if (count >= 2)
        {
            int existing = -1;
            for (int i = 0; i < _subPaths.Count; i++)
                if (_subPaths[i].Start == _subStart)
                    existing = i;
            if (existing >= 0)
                _subPaths[existing] = (_subStart, count, closed || _subPaths[existing].Closed);
            else
                _subPaths.Add((_subStart, count, closed));
        }
        if (!keepOpen)
            _subStart = -1;
    }

    private static int Segments(float length) => Math.Clamp((int)MathF.Ceiling(length / 3f), 4, 64);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private void Tri(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        _mesh!.Add(new UiVertex(a, color), new UiVertex(b, color), new UiVertex(c, color));

    private void FillPolygon(int start, int count, Color color)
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
            area += Cross(a, b);
        }
        if (MathF.Abs(area) < 1e-8f)
            return;
        float sign = area > 0 ? 1 : -1;
        int guard = count * count;
        int idx = 0;
        while (_indices.Count > 3 && guard-- > 0)
        {
            int n = _indices.Count;
            int i0 = _indices[(idx + n - 1) % n], i1 = _indices[idx % n], i2 = _indices[(idx + 1) % n];
            Vector2 a = _points[i0], b = _points[i1], c = _points[i2];
            if (Cross(b - a, c - b) * sign > 0 && !AnyInside(a, b, c, i0, i1, i2))
            {
                Tri(a, b, c, color);
                _indices.RemoveAt(idx % n);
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

    private void StrokePolyline(int start, int count, bool closed, Color color)
    {
        float hw = LineWidth * 0.5f;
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
            var n = new Vector2(-d.Y, d.X) * hw;
            if (!closed && LineCap == LineCap.Square)
            {
                if (s == 0) p0 -= d * hw;
                if (s == segments - 1) p1 += d * hw;
            }
            Tri(p0 + n, p1 + n, p1 - n, color);
            Tri(p0 + n, p1 - n, p0 - n, color);
        }
        int firstJoin = closed ? 0 : 1, lastJoin = closed ? count : count - 1;
        for (int j = firstJoin; j < lastJoin; j++)
        {
            var prev = _points[start + (j - 1 + count) % count];
            var p = _points[start + j];
            var next = _points[start + (j + 1) % count];
            Join(prev, p, next, hw, color);
        }
        if (!closed && LineCap == LineCap.Round)
        {
            RoundCap(_points[start], hw, color);
            RoundCap(_points[start + count - 1], hw, color);
        }
    }

    private void Join(Vector2 prev, Vector2 p, Vector2 next, float hw, Color color)
    {
        var d0 = p - prev;
        var d1 = next - p;
        if (d0.LengthSquared() < 1e-12f || d1.LengthSquared() < 1e-12f)
            return;
        d0 = Vector2.Normalize(d0);
        d1 = Vector2.Normalize(d1);
        float turn = Cross(d0, d1);
        if (MathF.Abs(turn) < 1e-6f && Vector2.Dot(d0, d1) > 0)
            return;
        // The outer side of the corner is opposite to the turn.
        float side = turn > 0 ? -1 : 1;
        var n0 = new Vector2(-d0.Y, d0.X) * hw * side;
        var n1 = new Vector2(-d1.Y, d1.X) * hw * side;
        if (LineJoin == LineJoin.Round)
        {
            RoundCap(p, hw, color);
            return;
        }
        Tri(p, p + n0, p + n1, color);
        if (LineJoin == LineJoin.Miter)
        {
            var bis = n0 + n1;
            float bl = bis.Length();
            if (bl > 1e-6f)
            {
                float cosHalf = Vector2.Dot(bis / bl, n0 / hw);
                float miter = hw / MathF.Max(cosHalf, 1e-6f);
                if (miter / hw <= MiterLimit)
                    Tri(p + n0, p + bis / bl * miter, p + n1, color);
            }
        }
    }

    private void RoundCap(Vector2 c, float r, Color color)
    {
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
