using Engine.Ui.Painting;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Ui;

public partial class Element
{
    private Action<Painter2D>? _paint;
    private UiMesh? _mesh;
    private bool _paintDirty = true;

    /// <summary>
    /// Vector content drawn above the background, in local space. It runs again only after
    /// <see cref="MarkDirtyRepaint"/>, a size change or a style change; the mesh is kept in between.
    /// </summary>
    public Action<Painter2D>? Paint
    {
        get => _paint;
        set
        {
            _paint = value;
            _paintDirty = true;
            MarkRedraw();
        }
    }

    /// <summary>Asks for <see cref="Paint"/> to run again before the next draw.</summary>
    public void MarkDirtyRepaint()
    {
        _paintDirty = true;
        MarkRedraw();
    }

    // Where this element's draws sit in its layer's retained list, and what its walk started from.
    internal int DrawWalk = -1;
    internal int DrawStart;
    internal int DrawEnd;
    internal float DrawParentOpacity;
    internal RectF DrawClip;
    internal bool DrawHasClip;
    internal float DrawOpacity;
    internal bool RedrawQueued;
    // Queued for more than a move or fade of its own: its subtree is walked again.
    internal bool RedrawWalk;

    /// <summary>At or below this opacity an element and its subtree draw nothing.</summary>
    internal const float DrawnOpacity = 0.002f;

    /// <summary>Something this element draws changed: its subtree is walked again before the next frame.</summary>
    internal void MarkRedraw() => Layer?.QueueRedraw(this);

    /// <summary>Draws from state the retained list cannot see change (time, focus): walked again every frame.</summary>
    internal virtual bool RedrawsEveryFrame => false;

    /// <summary>For an element that <see cref="RedrawsEveryFrame"/>: whether a walk now would draw other than the last.</summary>
    internal virtual bool LiveDrawChanged(UiSystem system) => true;

    /// <summary>Vertices of the last paint (for inspection).</summary>
    internal ReadOnlySpan<UiVertex> PaintedVertices => _mesh is null ? default : _mesh.Vertices;

    internal virtual void OnStyleResolved()
    {
        if (_paint is not null)
            _paintDirty = true;
        MarkRedraw();
    }

    internal void Render(UiRenderContext ctx, float parentOpacity)
    {
        var rec = ctx.Recording;
        if (rec is null)
        {
            RenderTree(ctx, parentOpacity);
            return;
        }
        DrawWalk = ctx.Walk;
        DrawStart = rec.Position;
        DrawParentOpacity = parentOpacity;
        DrawClip = ctx.Clip;
        DrawHasClip = ctx.HasClip;
        DrawOpacity = parentOpacity * ResolvedStyle.Opacity;
        if (RedrawsEveryFrame)
            ctx.Live?.Add(this);
        RenderTree(ctx, parentOpacity);
        DrawEnd = rec.Position;
    }

    private void RenderTree(UiRenderContext ctx, float parentOpacity)
    {
        var s = ResolvedStyle;
        if (s.Display == DisplayStyle.None)
            return;
        float opacity = parentOpacity * s.Opacity;
        if (opacity <= DrawnOpacity)
            return;
        var r = ctx.Renderer;
        var m = _world * ctx.LayerMatrix;
        if (s.Visibility == Visibility.Visible)
        {
            r.SetTransform(m);
            r.SetOpacity(opacity);
            DrawBackground(ctx);
            DrawContent(ctx);
            if (_paint is not null)
            {
                EnsurePainted(ctx.Painter);
                if (_mesh!.Count > 0)
                {
                    r.SetTransform(m);
                    r.SetOpacity(opacity);
                    r.DrawTriangles(_mesh.Vertices);
                }
            }
        }
        if (_children.Count == 0)
            return;
        bool clip = s.Overflow == Overflow.Hidden;
        var savedClip = ctx.Clip;
        bool savedHas = ctx.HasClip;
        if (clip)
        {
            var rect = LocalBound.Transform(m);
            if (ctx.HasClip)
                rect = rect.Intersect(ctx.Clip);
            ctx.Clip = rect;
            ctx.HasClip = true;
            r.PushClip(rect);
        }
        RenderChildren(ctx, opacity);
        if (clip)
        {
            r.PopClip();
            ctx.Clip = savedClip;
            ctx.HasClip = savedHas;
        }
    }

    internal void EnsurePainted(Painter2D painter)
    {
        if (!_paintDirty || _paint is null)
            return;
        _paintDirty = false;
        _mesh ??= new UiMesh();
        painter.Begin(this, _mesh);
        try
        {
            _paint(painter);
        }
        catch (Exception ex)
        {
            UiLog.Error($"paint of {this} failed: {ex}");
        }
        finally
        {
            painter.End();
        }
    }

    private void DrawBackground(UiRenderContext ctx)
    {
        var s = ResolvedStyle;
        var bounds = LocalBound;
        bool border = s.BorderWidth > 0 && s.BorderColor.A > 0;
        if (s.BackgroundColor.A > 0 || border)
            ctx.Renderer.FillRect(bounds, s.BackgroundColor, s.BorderRadius, border ? s.BorderWidth : 0, s.BorderColor);
        if (s.BackgroundImage is { } tex)
            ImageDrawing.DrawBackground(ctx.Renderer, tex, bounds, s);
    }

    /// <summary>Draws the children, inside this element's clip.</summary>
    private protected virtual void RenderChildren(UiRenderContext ctx, float opacity)
    {
        for (int i = 0; i < _children.Count; i++)
            _children[i].Render(ctx, opacity);
    }

    /// <summary>Type-specific drawing (text, image) between background and painted content.</summary>
    private protected virtual void DrawContent(UiRenderContext ctx) { }
}
