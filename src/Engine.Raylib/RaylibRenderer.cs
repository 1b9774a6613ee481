using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Ui.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using UiColor = Engine.Ui.Rendering.Color;
using UiTexture = Engine.Ui.Rendering.Texture;
using Color = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws the UI through raylib. Transforms go to rlgl's matrix stack, so raylib's batching stays
/// intact; opacity scales alpha; clips are scissor rectangles. A steady frame allocates nothing.
/// Pictures that are regions of a page are drawn from the page; solid shapes and triangles are
/// drawn with the white cell of the page drawn last and text from a copy of its glyphs in that
/// page's spare band, so a scene whose pictures share a page stays in one draw call between clips.
/// Main thread only, between BeginDrawing (or BeginTextureMode) and the matching end.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int MaxClipDepth = 64;
    private const int TriangleChunk = 3 * 512;

    private readonly RaylibTextureCache _textures = new();
    // One matrix buffer for the renderer's life: a stack buffer per draw would keep every draw from being
    // inlined into the replay loop, each then paying its own native-call frame.
    private readonly float* _matrix = NewMatrix();
    private readonly RectF[] _clips = new RectF[MaxClipDepth];
    private int _clipDepth;
    private int _clipOverflow;
    private Matrix3x2 _transform = Matrix3x2.Identity;
    private bool _isIdentity = true;
    private float _opacity = 1f;
    private UiTexture? _page;
    private UiTexture? _shapesPage;
    private bool _inFrame;
    private bool _disposed;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Textures currently held on the GPU (images and glyph atlases).</summary>
    public int UploadedTextureCount => _textures.Count;

    /// <summary>A texture's pixels as the GPU holds them (RGBA8); null when it was never drawn by this renderer.</summary>
    public byte[]? ReadBack(UiTexture texture) => _textures.ReadBack(texture);

    /// <summary>Starts a frame: every draw until <see cref="EndFrame"/> goes into it.</summary>
    internal void BeginFrame(int screenWidth, int screenHeight)
    {
        _inFrame = false;
        Begin(screenWidth, screenHeight);
        _inFrame = true;
    }

    /// <summary>Ends the frame, whatever a drawer inside it left open.</summary>
    internal void EndFrame()
    {
        _inFrame = false;
        End();
    }

    // Inside a frame of the host's, a drawer's own Begin and End only reset and close its state:
    // the batch is flushed and the GL state set once a frame.
    public void Begin(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        CloseClips();
        SetTransform(Matrix3x2.Identity);
        _opacity = 1f;
        if (_inFrame)
        {
            return;
        }
        // The vector painter's triangles come in either winding; flush first, culling is GL state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // raylib's shapes texture is global: other drawers in the window may have set it since the last
        // frame, to a texture freed since, whose id a new texture may now have. The first shape sets it again.
        _shapesPage = null;
        SetShapesTexture(default, default);
    }

    public void End()
    {
        CloseClips();
        if (_inFrame)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _textures.EndFrame();
        // The page may have been freed: raylib must not keep drawing shapes from it.
        if (_page is { Unloaded: true })
        {
            _page = null;
        }
        if (_shapesPage is { Unloaded: true })
        {
            UseShapesOf(null);
        }
    }

    private void CloseClips()
    {
        if (_clipDepth > 0 || _clipOverflow > 0)
        {
            EndScissorMode();
            _clipDepth = 0;
            _clipOverflow = 0;
        }
    }

    /// <summary>The page the next shapes and texts are drawn from (the page of the last picture drawn), if any.</summary>
    public UiTexture? CurrentPage => _page is { Unloaded: false } ? _page : null;

    /// <summary>Where the copy of <paramref name="small"/> sits in the spare band of <paramref name="page"/>, keeping it there; false when it has no room.</summary>
    public bool TryHost(UiTexture page, UiTexture small, out Vector2 at)
    {
        bool hosted = _textures.TryHost(page, small, out int x, out int y);
        at = new Vector2(x, y);
        return hosted;
    }

    public void SetTransform(in Matrix3x2 transform)
    {
        _transform = transform;
        _isIdentity = transform.IsIdentity;
    }

    public void SetOpacity(float opacity)
    {
        _opacity = float.IsNaN(opacity) ? 0f : Math.Clamp(opacity, 0f, 1f);
    }

    public void FillRect(in RectF rect, UiColor fill, float cornerRadius, float borderWidth, UiColor borderColor)
    {
        if (rect.IsEmpty || _opacity <= 0f)
        {
            return;
        }
        float half = MathF.Min(rect.Width, rect.Height) / 2f;
        float radius = Math.Clamp(cornerRadius, 0f, half);
        float border = Math.Clamp(borderWidth, 0f, half);
        bool hasFill = fill.A > 0;
        bool hasBorder = border > 0f && borderColor.A > 0;
        if (!hasFill && !hasBorder)
        {
            return;
        }

        UseShapesOf(CurrentPage);
        bool pushed = PushTransform(_transform);
        var rec = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (hasFill)
        {
            Color c = ToRaylib(fill);
            if (radius <= 0f)
            {
                DrawRectangleRec(rec, c);
            }
            else
            {
                DrawRectangleRounded(rec, Roundness(radius, rect.Width, rect.Height), Segments(radius), c);
            }
        }
        if (hasBorder)
        {
            Color c = ToRaylib(borderColor);
            if (radius <= 0f)
            {
                DrawRectangleLinesEx(rec, border, c);
            }
            else
            {
                // raylib strokes rounded outlines outside the rectangle: stroke the inner one so the
                // border lies inside and its outer edge follows the fill's corners.
                var inner = new Rectangle(rect.X + border, rect.Y + border, rect.Width - 2f * border, rect.Height - 2f * border);
                float innerRadius = MathF.Max(radius - border, 0.01f);
                if (inner.Width <= 0f || inner.Height <= 0f)
                {
                    DrawRectangleRounded(rec, Roundness(radius, rect.Width, rect.Height), Segments(radius), c);
                }
                else
                {
                    DrawRectangleRoundedLinesEx(inner, Roundness(innerRadius, inner.Width, inner.Height), Segments(radius), border, c);
                }
            }
        }
        PopTransform(pushed);
    }

    public void DrawImage(UiTexture texture, in RectF source, in RectF dest, UiColor tint)
    {
        if (dest.IsEmpty || tint.A == 0 || _opacity <= 0f)
        {
            return;
        }
        RectF src = source, dst = dest;
        if (texture.Page is not null && !texture.MapToPage(ref src, ref dst))
        {
            return;
        }
        Texture2D gpu = _textures.Get(texture);
        if (gpu.Id == 0)
        {
            return;
        }
        _page = texture.BatchPage ?? _page;
        bool pushed = PushTransform(_transform);
        DrawTexturePro(
            gpu,
            new Rectangle(src.X, src.Y, src.Width, src.Height),
            new Rectangle(dst.X, dst.Y, dst.Width, dst.Height),
            Vector2.Zero,
            0f,
            ToRaylib(tint));
        PopTransform(pushed);
    }

    public void DrawText(TextRun run, Vector2 origin, UiColor color)
    {
        GlyphAtlas? atlas = run.Atlas;
        if (atlas == null || run.QuadCount == 0 || color.A == 0 || _opacity <= 0f)
        {
            return;
        }
        Texture2D gpu;
        Vector2 at = Vector2.Zero;
        if (CurrentPage is { } page && TryHost(page, atlas.Texture, out at))
        {
            gpu = _textures.Get(page);
        }
        else
        {
            gpu = _textures.Get(atlas.Texture);
        }
        // Whole screen pixels for the origin: glyphs sit on whole pixels from it and stay sharp.
        Matrix3x2 m = _transform;
        Vector2 screen = Vector2.Transform(origin, m);
        m.M31 += MathF.Round(screen.X) - screen.X;
        m.M32 += MathF.Round(screen.Y) - screen.Y;
        bool pushed = PushTransform(m);
        Color c = ToRaylib(color);
        foreach (ref readonly GlyphQuad q in run.Quads)
        {
            if (q.Source.IsEmpty)
            {
                continue;
            }
            DrawTexturePro(
                gpu,
                new Rectangle(q.Source.X + at.X, q.Source.Y + at.Y, q.Source.Width, q.Source.Height),
                new Rectangle(origin.X + q.Dest.X, origin.Y + q.Dest.Y, q.Dest.Width, q.Dest.Height),
                Vector2.Zero,
                0f,
                c);
        }
        PopTransform(pushed);
    }

    public void DrawTriangles(ReadOnlySpan<UiVertex> vertices)
    {
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0 || _opacity <= 0f)
        {
            return;
        }
        // Quads (the third corner twice) with the shapes' white texel: the batch keeps its mode and texture.
        UseShapesOf(CurrentPage);
        Texture2D shapes = GetShapesTexture();
        Rectangle white = GetShapesTextureRectangle();
        float u = (white.X + white.Width * 0.5f) / shapes.Width, v = (white.Y + white.Height * 0.5f) / shapes.Height;
        bool pushed = PushTransform(_transform);
        Rlgl.SetTexture(shapes.Id);
        for (int start = 0; start < count; start += TriangleChunk)
        {
            int n = Math.Min(TriangleChunk, count - start);
            Rlgl.CheckRenderBatchLimit(n / 3 * 4);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < start + n; i += 3)
            {
                QuadCorner(vertices[i], u, v);
                QuadCorner(vertices[i + 1], u, v);
                QuadCorner(vertices[i + 2], u, v);
                QuadCorner(vertices[i + 2], u, v);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        PopTransform(pushed);
    }

    private void QuadCorner(in UiVertex vertex, float u, float v)
    {
        Color c = ToRaylib(vertex.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(vertex.Position.X, vertex.Position.Y);
    }

    private void UseShapesOf(UiTexture? page)
    {
        if (page is not null && page.WhiteCell.IsEmpty)
        {
            page = null;
        }
        if (ReferenceEquals(page, _shapesPage))
        {
            return;
        }
        _shapesPage = page;
        if (page is null)
        {
            // An id of 0 puts raylib back on its own white pixel.
            SetShapesTexture(default, default);
            return;
        }
        RectF w = page.WhiteCell;
        SetShapesTexture(_textures.Get(page), new Rectangle(w.X, w.Y, w.Width, w.Height));
    }

    public void PushClip(in RectF screenRect)
    {
        if (_clipDepth == MaxClipDepth)
        {
            // Deeper than any real layout; keep the outermost clips and stay balanced.
            _clipOverflow++;
            return;
        }
        _clips[_clipDepth++] = screenRect;
        ApplyClip(screenRect);
    }

    public void PopClip()
    {
        if (_clipOverflow > 0)
        {
            _clipOverflow--;
            return;
        }
        if (_clipDepth == 0)
        {
            return;
        }
        _clipDepth--;
        if (_clipDepth > 0)
        {
            ApplyClip(_clips[_clipDepth - 1]);
        }
        else
        {
            EndScissorMode();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _textures.Dispose();
        NativeMemory.Free(_matrix);
    }

    private static float* NewMatrix()
    {
        var f = (float*)NativeMemory.AllocZeroed(16 * sizeof(float));
        f[10] = 1f;
        f[15] = 1f;
        return f;
    }

    private static void ApplyClip(in RectF r)
    {
        int x = (int)MathF.Floor(r.X);
        int y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x);
        int h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        BeginScissorMode(x, y, w, h);
    }

    private Color ToRaylib(UiColor c)
    {
        byte a = _opacity >= 1f ? c.A : (byte)MathF.Round(c.A * _opacity);
        return new Color(c.R, c.G, c.B, a);
    }

    private bool PushTransform(in Matrix3x2 m)
    {
        if (m.IsIdentity)
        {
            return false;
        }
        // rlgl takes column-major 4x4 matrices; the cells a 2D transform leaves alone stay as set once.
        float* f = _matrix;
        f[0] = m.M11;
        f[1] = m.M12;
        f[4] = m.M21;
        f[5] = m.M22;
        f[12] = m.M31;
        f[13] = m.M32;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(f);
        return true;
    }

    private static void PopTransform(bool pushed)
    {
        if (pushed)
        {
            Rlgl.PopMatrix();
        }
    }

    private static float Roundness(float radius, float width, float height)
    {
        // raylib's corner radius is roundness × half the shorter side.
        float shorter = MathF.Min(width, height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private int Segments(float radius)
    {
        // Segments per quarter circle so that the chord error on screen stays near a quarter pixel.
        // Scale along x, for picking how finely to draw curves.
        float scale = _isIdentity ? 1f : MathF.Sqrt(_transform.M11 * _transform.M11 + _transform.M12 * _transform.M12);
        float r = MathF.Max(radius * scale, 0.5f);
        float step = MathF.Acos(MathF.Max(1f - 0.25f / r, -1f));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / MathF.Max(step, 1e-3f)), 2, 48);
    }
}
