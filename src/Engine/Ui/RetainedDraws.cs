using System.Numerics;
using Engine.Ui.Rendering;

namespace Engine.Ui;

/// <summary>
/// A layer's draws as the last walk of its tree issued them, kept as a flat list. A frame where
/// little changed replays the list and walks again only the subtrees that changed, writing their
/// draws over the old ones in place. Buffers are reused, so a steady frame allocates nothing.
/// </summary>
internal sealed class RetainedDraws : IRenderer
{
    private enum Kind : byte
    {
        // Holds a place a subtree's draws used to take, so a later walk of it fits there again.
        Nothing,
        Rect,
        Image,
        Text,
        Triangles,
        PushClip,
        PopClip,
    }

    // A draw carries the transform and opacity it is drawn with, so elements that draw nothing take no place.
    private struct Command
    {
        public Kind Kind;
        public float Opacity;
        public Matrix3x2 Transform;
        public RectF A;
        public RectF B;
        public Color Color;
        public Color Color2;
        public float F1;
        public float F2;
        public object? Ref;
        public int Offset;
        public int Count;
        // An image's version when it was last replayed.
        public int DrawnVersion;
    }

    private Command[] _commands = new Command[256];
    private UiVertex[] _vertices = new UiVertex[0];
    private int _count;
    private int _vertexCount;
    private Matrix3x2 _transform = Matrix3x2.Identity;
    private float _opacity = 1f;

    /// <summary>Index the first recorded command gets (a subtree written again starts where its old draws did).</summary>
    public int Base { get; private set; }

    /// <summary>The index the next command gets, in the layer's list.</summary>
    public int Position => Base + _count;

    public int Count => _count;

    public void Reset(int baseIndex)
    {
        Base = baseIndex;
        _count = 0;
        _vertexCount = 0;
        _transform = Matrix3x2.Identity;
        _opacity = 1f;
    }

    /// <summary>Fills the list up to <paramref name="count"/> commands with places that draw nothing.</summary>
    public void PadTo(int count)
    {
        while (_count < count)
            Next(Kind.Nothing);
    }

    /// <summary>
    /// Puts the draws of <paramref name="part"/> over this list's, from the part's <see cref="Base"/>;
    /// false (and nothing written) when a triangle list would not reuse the vertices of the one it replaces.
    /// </summary>
    public bool TryOverwrite(RetainedDraws part)
    {
        if (part.Base + part._count > _count)
            return false;
        for (int i = 0; i < part._count; i++)
        {
            ref readonly var old = ref _commands[part.Base + i];
            ref readonly var c = ref part._commands[i];
            if (c.Kind == Kind.Triangles && (old.Kind != Kind.Triangles || old.Count != c.Count))
                return false;
        }
        for (int i = 0; i < part._count; i++)
        {
            ref var dst = ref _commands[part.Base + i];
            int offset = dst.Offset;
            dst = part._commands[i];
            if (dst.Kind == Kind.Triangles)
            {
                part._vertices.AsSpan(dst.Offset, dst.Count).CopyTo(_vertices.AsSpan(offset));
                dst.Offset = offset;
            }
        }
        return true;
    }

    /// <summary>Gives the draws in [<paramref name="start"/>, <paramref name="end"/>) another transform and opacity.</summary>
    public void Move(int start, int end, in Matrix3x2 transform, float opacity)
    {
        for (int i = start; i < end && i < _count; i++)
        {
            ref var c = ref _commands[i];
            if (c.Kind is Kind.Nothing or Kind.PushClip or Kind.PopClip)
                continue;
            c.Transform = transform;
            c.Opacity = opacity;
        }
    }

    /// <summary>
    /// Issues the draws to <paramref name="r"/>. A transform or opacity is passed on only when it
    /// differs from the last one passed, so every draw sees the state it was recorded with.
    /// </summary>
    public void Replay(IRenderer r)
    {
        var cmds = _commands;
        bool first = true;
        Matrix3x2 transform = default;
        float opacity = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref cmds[i];
            switch (c.Kind)
            {
                case Kind.Nothing: continue;
                case Kind.PushClip: r.PushClip(c.A); continue;
                case Kind.PopClip: r.PopClip(); continue;
            }
            if (first || c.Transform != transform)
            {
                transform = c.Transform;
                r.SetTransform(transform);
            }
            if (first || c.Opacity != opacity)
            {
                opacity = c.Opacity;
                r.SetOpacity(opacity);
            }
            first = false;
            switch (c.Kind)
            {
                case Kind.Rect: r.FillRect(c.A, c.Color, c.F1, c.F2, c.Color2); break;
                case Kind.Image:
                    var texture = (Texture)c.Ref!;
                    c.DrawnVersion = texture.Version;
                    r.DrawImage(texture, c.A, c.B, c.Color);
                    break;
                case Kind.Text: r.DrawText((TextRun)c.Ref!, new Vector2(c.F1, c.F2), c.Color); break;
                case Kind.Triangles: r.DrawTriangles(_vertices.AsSpan(c.Offset, c.Count)); break;
            }
        }
    }

    /// <summary>Whether a picture drawn at the last replay has changed its pixels since.</summary>
    public bool ImagesChanged()
    {
        var cmds = _commands;
        for (int i = 0; i < _count; i++)
            if (cmds[i].Kind == Kind.Image && ((Texture)cmds[i].Ref!).Version != cmds[i].DrawnVersion)
                return true;
        return false;
    }

    // The list is filled by an element walk; Begin and End belong to the real renderer.
    public void Begin(int screenWidth, int screenHeight) { }

    public void End() { }

    public void SetTransform(in Matrix3x2 transform) => _transform = transform;

    public void SetOpacity(float opacity) => _opacity = opacity;

    public void FillRect(in RectF rect, Color fill, float cornerRadius, float borderWidth, Color borderColor)
    {
        ref var c = ref NextDraw(Kind.Rect);
        c.A = rect;
        c.Color = fill;
        c.F1 = cornerRadius;
        c.F2 = borderWidth;
        c.Color2 = borderColor;
    }

    public void DrawImage(Texture texture, in RectF source, in RectF dest, Color tint)
    {
        // A region is kept as its page's rectangle: a replay then reads only the page.
        RectF src = source, dst = dest;
        if (texture.Page is { } page)
        {
            if (!texture.MapToPage(ref src, ref dst))
                return;
            texture = page;
        }
        ref var c = ref NextDraw(Kind.Image);
        c.Ref = texture;
        c.A = src;
        c.B = dst;
        c.Color = tint;
    }

    public void DrawText(TextRun run, Vector2 origin, Color color)
    {
        ref var c = ref NextDraw(Kind.Text);
        c.Ref = run;
        c.F1 = origin.X;
        c.F2 = origin.Y;
        c.Color = color;
    }

    public void DrawTriangles(ReadOnlySpan<UiVertex> vertices)
    {
        int offset = AppendVertices(vertices);
        ref var c = ref NextDraw(Kind.Triangles);
        c.Offset = offset;
        c.Count = vertices.Length;
    }

    public void PushClip(in RectF screenRect) => Next(Kind.PushClip).A = screenRect;

    public void PopClip() => Next(Kind.PopClip);

    private ref Command Next(Kind kind)
    {
        if (_count == _commands.Length)
            Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    private ref Command NextDraw(Kind kind)
    {
        ref var c = ref Next(kind);
        c.Transform = _transform;
        c.Opacity = _opacity;
        return ref c;
    }

    private int AppendVertices(ReadOnlySpan<UiVertex> vertices)
    {
        if (_vertexCount + vertices.Length > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertexCount + vertices.Length, _vertices.Length * 2));
        int at = _vertexCount;
        vertices.CopyTo(_vertices.AsSpan(at));
        _vertexCount += vertices.Length;
        return at;
    }
}
