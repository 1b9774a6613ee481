/*
 * Turns the UI's drawing calls into a list of replay ops without drawing anything. Begin starts a
 * new frame and resets the state, the drawing calls add ops under the current transform and
 * opacity, and End closes the batch. CollectTextures then copies the pixels in the order of the
 * indices stored in the ops. The page of the latest image is carried from call to call, since
 * shapes and text take their texture from it when they can, and that decides where batches break.
 */
using System.Numerics;
using Engine.Ui.Rendering;
using Raylib_cs;
using UiColor = Engine.Ui.Rendering.Color;
using UiTexture = Engine.Ui.Rendering.Texture;

namespace Nalbo.Bench;

/// <summary>
/// Records the raylib calls the window's renderer makes for a frame, argument for argument, into a
/// <see cref="ReplayFrame"/>. The mapping follows the window renderer's; keep the two in step.
/// </summary>
internal sealed class FrameCapture(Engine.Raylib.RaylibRenderer window) : IRenderer
{
    private readonly Dictionary<UiTexture, int> _textureIndex = new();
    private readonly List<UiTexture> _sources = new();
    private readonly Stack<RectF> _clips = new();
    private Matrix3x2 _transform = Matrix3x2.Identity;
    private float _scale = 1f;
    private float _opacity = 1f;
    private UiTexture? _page;
    private UiTexture? _shapesPage;

    public ReplayFrame Frame { get; private set; } = new();

    public int ImageCount { get; private set; }
    public int TextRuns { get; private set; }

    /// <summary>The textures read by the frame, in the frame's texture order.</summary>
    public IReadOnlyList<UiTexture> Sources => _sources;

    public void Begin(int screenWidth, int screenHeight)
    {
        // A new object instead of a cleared one, so a frame taken from an earlier capture stays
        // intact.
        Frame = new ReplayFrame();
        _textureIndex.Clear();
        _sources.Clear();
        _clips.Clear();
        ImageCount = TextRuns = 0;
        _transform = Matrix3x2.Identity;
        _opacity = 1f;
        Add(ReplayKind.BeginBatch);
        // The window's renderer keeps its page from the frame before: start the replay the same way.
        _page = window.CurrentPage;
        // Null stands for the default texture, so a usable page is recorded right after
        // BeginBatch, and with no usable page no op is added.
        _shapesPage = null;
        UseShapesOf(_page);
    }

    public void End()
    {
        // One EndScissor is enough however many clips are still open, since the scissor is a
        // single rectangle and not a stack.
        if (_clips.Count > 0)
        {
            Add(ReplayKind.EndScissor);
            _clips.Clear();
        }
        Add(ReplayKind.EndBatch);
    }

    public void SetTransform(in Matrix3x2 transform)
    {
        _transform = transform;
        // The length of the transformed x axis, so rotation does not change it: M11 = 0 and M12 =
        // 2 give 2. Only Segments uses it.
        _scale = MathF.Sqrt(transform.M11 * transform.M11 + transform.M12 * transform.M12);
    }

    /// <summary>
    /// NaN has to be caught first: Math.Clamp lets it through, and the "_opacity &lt;= 0f" tests
    /// would then not stop the drawing.
    /// </summary>
    public void SetOpacity(float opacity) => _opacity = float.IsNaN(opacity) ? 0f : Math.Clamp(opacity, 0f, 1f);

    public void FillRect(in RectF rect, UiColor fill, float cornerRadius, float borderWidth, UiColor borderColor)
    {
        if (rect.IsEmpty || _opacity <= 0f) return;
        // Half the shorter side limits both radius and border: a 100x40 rect has a half of 20, so
        // a radius of 50 becomes 20.
        float half = MathF.Min(rect.Width, rect.Height) / 2f;
        float radius = Math.Clamp(cornerRadius, 0f, half);
        float border = Math.Clamp(borderWidth, 0f, half);
        bool hasFill = fill.A > 0;
        bool hasBorder = border > 0f && borderColor.A > 0;
        if (!hasFill && !hasBorder) return;
        // Placed after the early returns, so an invisible rect does not change the shapes texture.
        UseShapesOf(_page);
        bool pushed = Push(_transform);
        var rec = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (hasFill)
        {
            if (radius <= 0f) Add(ReplayKind.Rect, dest: rec, color: Tint(fill));
            else Add(ReplayKind.RectRounded, dest: rec, color: Tint(fill), roundness: Roundness(radius, rect.Width, rect.Height), segments: Segments(radius));
        }
        if (hasBorder)
        {
            var c = Tint(borderColor);
            if (radius <= 0f) Add(ReplayKind.RectLines, dest: rec, color: c, thickness: border);
            else
            {
                var inner = new Rectangle(rect.X + border, rect.Y + border, rect.Width - 2f * border, rect.Height - 2f * border);
                float innerRadius = MathF.Max(radius - border, 0.01f);
                // A border that leaves no inside, such as 20 on a 100x40 rect, is recorded as a
                // filled shape in the border's colour.
                if (inner.Width <= 0f || inner.Height <= 0f)
                    Add(ReplayKind.RectRounded, dest: rec, color: c, roundness: Roundness(radius, rect.Width, rect.Height), segments: Segments(radius));
                else
                    Add(ReplayKind.RectRoundedLines, dest: inner, color: c, roundness: Roundness(innerRadius, inner.Width, inner.Height),
                        segments: Segments(radius), thickness: border);
            }
        }
        Pop(pushed);
    }

    public void DrawImage(UiTexture texture, in RectF source, in RectF dest, UiColor tint)
    {
        if (dest.IsEmpty || tint.A == 0 || _opacity <= 0f) return;
        RectF src = source, dst = dest;
        // Cuts source and destination to the part on the page; false means there is nothing to
        // draw, and the current page is left as it was.
        if (texture.Page is not null && !texture.MapToPage(ref src, ref dst)) return;
        // Has to be read before the next line replaces texture with its page. An image without a
        // batch page leaves the current one in force for later shapes and text.
        _page = texture.BatchPage ?? _page;
        texture = texture.Page ?? texture;
        ImageCount++;
        bool pushed = Push(_transform);
        Add(ReplayKind.Image, texture: Index(texture), source: new Rectangle(src.X, src.Y, src.Width, src.Height),
            dest: new Rectangle(dst.X, dst.Y, dst.Width, dst.Height), color: Tint(tint));
        Pop(pushed);
    }

    public void DrawText(TextRun run, Vector2 origin, UiColor color)
    {
        var atlas = run.Atlas;
        if (atlas == null || run.QuadCount == 0 || color.A == 0 || _opacity <= 0f) return;
        TextRuns++;
        Vector2 at = Vector2.Zero;
        // If the current page hosts the glyph atlas, the text reads from that page, shifted by
        // "at", and can share a batch with the images around it. Otherwise it reads the atlas
        // itself.
        int texture = _page is { Unloaded: false } page && window.TryHost(page, atlas.Texture, out at) ? Index(page) : Index(atlas.Texture);
        Matrix3x2 m = _transform;
        Vector2 screen = Vector2.Transform(origin, m);
        // Moves the run so its origin lands on a whole pixel: (10.3, 5.6) is shifted by (-0.3,
        // 0.4) to (10, 6). m is a copy, so _transform stays as set.
        m.M31 += MathF.Round(screen.X) - screen.X;
        m.M32 += MathF.Round(screen.Y) - screen.Y;
        bool pushed = Push(m);
        var c = Tint(color);
        foreach (ref readonly GlyphQuad q in run.Quads)
        {
            if (q.Source.IsEmpty) continue;
            Add(ReplayKind.Image, texture: texture, source: new Rectangle(q.Source.X + at.X, q.Source.Y + at.Y, q.Source.Width, q.Source.Height),
                dest: new Rectangle(origin.X + q.Dest.X, origin.Y + q.Dest.Y, q.Dest.Width, q.Dest.Height), color: c);
        }
        Pop(pushed);
    }

    public void DrawTriangles(ReadOnlySpan<UiVertex> vertices)
    {
        // Drops an incomplete last triangle: 8 vertices give 6.
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0 || _opacity <= 0f) return;
        UseShapesOf(_page);
        int shapes = _shapesPage is null ? -1 : Index(_shapesPage);
        var white = _shapesPage?.WhiteCell ?? default;
        bool pushed = Push(_transform);
        for (int start = 0; start < count; start += ReplayFrame.ChunkVertices)
        {
            int n = Math.Min(ReplayFrame.ChunkVertices, count - start);
            // Vertices of the whole frame share one list, so each op stores where its chunk
            // starts.
            int first = Frame.Vertices.Count;
            for (int i = start; i < start + n; i++)
                Frame.Vertices.Add((vertices[i].Position, Tint(vertices[i].Color)));
            Frame.Ops.Add(new ReplayOp { Kind = ReplayKind.TexturedTriangles, Texture = shapes, First = first, Count = n,
                Source = new Rectangle(white.X, white.Y, white.Width, white.Height) });
        }
        Pop(pushed);
    }

    public void PushClip(in RectF screenRect)
    {
        _clips.Push(screenRect);
        Scissor(screenRect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        // The scissor holds one rectangle, so the enclosing clip must be set again.
        if (_clips.Count > 0) Scissor(_clips.Peek());
        else Add(ReplayKind.EndScissor);
    }

    /// <summary>Copies the pixels of every texture the frame reads (from <paramref name="read"/>, else the managed copy).</summary>
    public void CollectTextures(Func<UiTexture, byte[]?> read)
    {
        // Follows the order of _sources, which makes an op's texture number its position in
        // Frame.Textures. Call it once per frame, as it appends.
        foreach (var t in _sources)
            Frame.Textures.Add((t.Width, t.Height, read(t) ?? t.Pixels));
    }

    private void UseShapesOf(UiTexture? page)
    {
        // A page that is unloaded or has no white cell cannot fill shapes, so they fall back to
        // the default texture, -1.
        if (page is not null && (page.Unloaded || page.WhiteCell.IsEmpty)) page = null;
        if (ReferenceEquals(page, _shapesPage)) return;
        _shapesPage = page;
        var w = page?.WhiteCell ?? default;
        Add(ReplayKind.ShapesTexture, texture: page is null ? -1 : Index(page), source: new Rectangle(w.X, w.Y, w.Width, w.Height));
    }

    private void Scissor(in RectF r)
    {
        // Rounds outwards to whole pixels so no partly covered pixel is lost: 10.4 to 20.2 becomes
        // x 10, width 11. An inverted rect gets size 0.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        Add(ReplayKind.Scissor, dest: new Rectangle(x, y, w, h));
    }

    private int Index(UiTexture texture)
    {
        if (!_textureIndex.TryGetValue(texture, out int i))
        {
            i = _sources.Count;
            _sources.Add(texture);
            _textureIndex[texture] = i;
        }
        return i;
    }

    private Raylib_cs.Color Tint(UiColor c)
    {
        byte a = _opacity >= 1f ? c.A : (byte)MathF.Round(c.A * _opacity);
        return new Raylib_cs.Color(c.R, c.G, c.B, a);
    }

    private bool Push(in Matrix3x2 m)
    {
        // Identity needs no matrix op; the result must go to Pop so that pushes and pops stay
        // paired.
        if (m.IsIdentity) return false;
        Frame.Ops.Add(new ReplayOp { Kind = ReplayKind.PushMatrix, Matrix = m });
        return true;
    }

    private void Pop(bool pushed)
    {
        if (pushed) Add(ReplayKind.PopMatrix);
    }

    private void Add(ReplayKind kind, int texture = 0, Rectangle source = default, Rectangle dest = default, Raylib_cs.Color color = default,
        float roundness = 0, float thickness = 0, int segments = 0) =>
        Frame.Ops.Add(new ReplayOp { Kind = kind, Texture = texture, Source = source, Dest = dest, Color = color, Roundness = roundness, Thickness = thickness, Segments = segments });

    private static float Roundness(float radius, float width, float height)
    {
        // Expresses the radius as a share of half the shorter side: 10 on a 100x40 rect gives 20 /
        // 40 = 0.5.
        float shorter = MathF.Min(width, height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private int Segments(float radius)
    {
        // Uses the radius as it appears on screen. _scale is ignored under the identity transform
        // because Begin does not reset it.
        float r = MathF.Max(radius * (_transform.IsIdentity ? 1f : _scale), 0.5f);
        float step = MathF.Acos(MathF.Max(1f - 0.25f / r, -1f));
        // Segments for a quarter circle: a radius of 8 gives a step of about 0.25 and so 7
        // segments. The 1e-3 floor avoids dividing by zero at huge radii, which end at 48.
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / MathF.Max(step, 1e-3f)), 2, 48);
    }
}
