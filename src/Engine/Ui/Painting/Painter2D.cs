/*
 * Collects path points and turns them into triangles appended to a UiMesh. Begin or BeginDetached
 * supplies the mesh, path calls extend the shared point and sub-path lists, and Fill and Stroke
 * pass those lists to a PathTessellator. Curves and arcs are flattened as they are added, so the
 * tessellator sees only straight segments. Fill and Stroke leave the path in place, so one outline
 * can be filled and then stroked; BeginPath discards it.
 */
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
    /// <summary>
    /// Points of the sub-paths back to back; the tessellator reads this same list by index.
    /// </summary>
    private readonly List<Vector2> _points = new();
    private readonly List<(int Start, int Count, bool Closed)> _subPaths = new();
    /// <summary>
    /// Scratch ring for ear clipping, held here so its storage is reused between fills.
    /// </summary>
    private readonly List<int> _indices = new();
    /// <summary>
    /// Index in _points of the open sub-path's first point, or -1 when none is open.
    /// </summary>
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

    /// <summary>
    /// Resets the styles too, so settings made for one element do not carry over to the next.
    /// </summary>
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
        // Without a mesh, Fill and Stroke return early, so later calls add no triangles.
        Target = null;
        _mesh = null;
        BeginPath();
    }

    /// <summary>For painting outside an element (tests, generated meshes).</summary>
    internal void BeginDetached(UiMesh mesh)
    {
        // Target and the styles keep their earlier values here, unlike in Begin.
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
        // The previous sub-path must be recorded before the new point is added, because its count
        // runs to the end of _points.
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
        // A point within 0.00001 of the last one is dropped, since a segment without length has no
        // direction to stroke along.
        if (_points.Count > _subStart && Vector2.DistanceSquared(_points[^1], p) < 1e-10f)
            return;
        _points.Add(p);
    }

    public void ClosePath()
    {
        if (_subStart < 0)
            return;
        // Read before FinishSubPath, which sets _subStart to -1.
        var first = _points[_subStart];
        FinishSubPath(closed: true);
        // A new sub-path starts where the closed one began, as in the canvas model.
        _subStart = _points.Count;
        _points.Add(first);
    }

    /// <summary>
    /// With no open sub-path the curve starts at its control point. The loop starts at 1 because p0
    /// is already in the list.
    /// </summary>
    public void QuadraticCurveTo(Vector2 control, Vector2 end)
    {
        var p0 = Current(control);
        // The control polygon is never shorter than the curve, so its length gives a cautious step
        // count.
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
            // A clockwise sweep must end up positive: 0 to -90 degrees becomes 270, and anything
            // from 360 up is one full turn.
            if (sweep >= full) sweep = full;
            else if (sweep < 0) sweep = sweep % full + full;
        }
        else
        {
            if (sweep <= -full) sweep = -full;
            else if (sweep > 0) sweep = sweep % full - full;
        }
        // About one segment per 2 units of arc length: a full circle of radius 10 is 62.8 long and
        // gets 32 segments.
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
        // With no current point this returns p1, so l1 is 0 and the path merely starts at p1.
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
        // The legs fold back or run straight on. The tangent of a zero angle would put t1 at
        // infinity, and opposite legs cancel in v1 + v2, leaving no bisector.
        if (angle < 1e-4f || MathF.PI - angle < 1e-4f)
        {
            LineTo(p1);
            return;
        }
        // Distance from p1 to both tangent points. For a right angle and radius 10 it is 10, with
        // the centre 14.14 from p1.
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
        // The flag must match the sign of the sweep, or Arc would take the long way round. The
        // path ends at t2, not at p2.
        Arc(center, radius, start, start + sweep, anticlockwise: sweep < 0);
    }

    public void Fill()
    {
        // Records the points so far but keeps the sub-path open, so drawing can go on from the
        // same point.
        FinishSubPath(closed: false, keepOpen: true);
        var color = FillColor;
        if (_mesh is null || color.A == 0)
            return;
        var tess = new PathTessellator(_points, _indices, _mesh);
        foreach (var (start, count, _) in _subPaths)
            tess.FillPolygon(start, count, color);
    }

    public void Stroke()
    {
        FinishSubPath(closed: false, keepOpen: true);
        var color = StrokeColor;
        if (_mesh is null || color.A == 0 || LineWidth <= 0)
            return;
        var tess = new PathTessellator(_points, _indices, _mesh);
        foreach (var (start, count, closed) in _subPaths)
            tess.StrokePolyline(start, count, closed, color, LineWidth * 0.5f, LineJoin, LineCap, MiterLimit);
    }

    /// <summary>Shortcut: a filled axis-aligned rectangle in the fill colour.</summary>
    public void FillRect(in RectF r)
    {
        // Any path under construction is lost, because the shared lists are cleared before and
        // after.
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
        // An outline that already returned to its start would otherwise hold that point twice and
        // get a closing segment of no length.
        if (closed && count > 1 && Vector2.DistanceSquared(_points[_subStart], _points[^1]) < 1e-10f)
        {
            _points.RemoveAt(_points.Count - 1);
            count--;
        }
        // A lone point, such as the one ClosePath leaves behind, is not recorded.
        if (count >= 2)
        {
            // Fill followed by Stroke records the same open sub-path twice; replacing the entry
            // with the same start keeps it from being drawn twice.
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

    /// <summary>
    /// One segment per 3 units, between 4 and 64: a length of 100 gives 34.
    /// </summary>
    private static int Segments(float length) => Math.Clamp((int)MathF.Ceiling(length / 3f), 4, 64);
}
