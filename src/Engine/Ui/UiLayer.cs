using System.Numerics;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;
using Engine.Ui.Text;

namespace Engine.Ui;

/// <summary>
/// A full-screen overlay with its own element tree, drawn in <see cref="SortingOrder"/> (higher on
/// top, and first to be hit) and scaled from screen pixels to its own units.
/// </summary>
public sealed class UiLayer
{
    private int _sortingOrder;
    private UiScaleMode _scaleMode;
    private Vector2 _reference = new(1920, 1080);
    private float _scaleFactor = 1f;
    private int _screenW, _screenH;
    private bool _visible = true;
    private readonly List<Element> _worldQueue = new();
    private readonly List<Element> _redrawQueue = new();
    private readonly List<Element> _liveDraws = new();
    private readonly RetainedDraws _draws = new();
    private readonly RetainedDraws _part = new();
    private int _walk;
    private float _drawScale = float.NaN;
    private FontLibrary? _drawFonts;
    private int _drawFontsVersion;

    public UiLayer(string name, int sortingOrder = 0)
    {
        Name = name ?? string.Empty;
        _sortingOrder = sortingOrder;
        // The root lets the pointer through: only what is put on a layer blocks the layers below.
        Root = new Element { PickingMode = PickingMode.Ignore };
        Root.AddClass("layer-root");
        Root.Attach(this);
    }

    public string Name { get; }

    /// <summary>The layer's root element; its size is the layer's <see cref="Size"/>.</summary>
    public Element Root { get; }

    public UiSystem? System { get; internal set; }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
                return;
            _sortingOrder = value;
            System?.SortLayers();
        }
    }

    /// <summary>A hidden layer is neither drawn nor hit.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value)
                return;
            _visible = value;
            PickDirty = true;
            System?.NoteRenderChange();
        }
    }

    public UiScaleMode ScaleMode
    {
        get => _scaleMode;
        set { _scaleMode = value; Recompute(); }
    }

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set { _reference = new Vector2(MathF.Max(1, value.X), MathF.Max(1, value.Y)); Recompute(); }
    }

    public float ScaleFactor
    {
        get => _scaleFactor;
        set { _scaleFactor = value > 0 ? value : 1f; Recompute(); }
    }

    /// <summary>Screen pixels per layer unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The layer's size in its own units.</summary>
    public Vector2 Size { get; private set; }

    internal UiScheduler Scheduler { get; } = new();
    internal bool StyleDirty = true;
    internal bool LayoutDirty = true;
    internal bool GeometryPending = true;
    internal bool WorldDirty = true;

    /// <summary>What the pointer would hit may have changed since the last pick.</summary>
    internal bool PickDirty = true;

    /// <summary>
    /// Only this element's transform moved: its subtree's world transforms are brought up to date
    /// before the next pick or draw, without walking the whole layer.
    /// </summary>
    internal void QueueWorld(Element e)
    {
        QueueRedraw(e, moveOnly: true);
        if (!e.WorldQueued)
        {
            e.WorldQueued = true;
            _worldQueue.Add(e);
        }
        // A leaf the pointer passes through cannot change what is hit.
        if (e.PickingMode != PickingMode.Ignore || e.ChildCount > 0)
            PickDirty = true;
    }

    internal bool HasQueuedWorld => _worldQueue.Count > 0;

    /// <summary>Boxes moved or resized: the retained draws are made again from a walk of the whole tree.</summary>
    internal bool RedrawAll = true;

    /// <param name="moveOnly">Only the element's own transform or opacity changed: a leaf's draws can be moved in place.</param>
    internal void QueueRedraw(Element e, bool moveOnly = false)
    {
        if (RedrawAll)
            return;
        // A sprite is drawn by its group.
        if (e.Parent is SpriteGroup group)
        {
            e = group;
            moveOnly = false;
        }
        if (!moveOnly)
            e.RedrawWalk = true;
        if (e.RedrawQueued)
            return;
        e.RedrawQueued = true;
        _redrawQueue.Add(e);
    }

    /// <summary>What this layer draws may differ from what it drew last time.</summary>
    internal bool DrawChanged(UiSystem system, FontLibrary? fonts)
    {
        if (RedrawAll || StyleDirty || LayoutDirty || WorldDirty || _worldQueue.Count > 0 || _redrawQueue.Count > 0
            || _drawScale != Scale || _drawFonts != fonts || (fonts?.Version ?? 0) != _drawFontsVersion || _draws.ImagesChanged())
            return true;
        for (int i = 0; i < _liveDraws.Count; i++)
            if (_liveDraws[i].LiveDrawChanged(system))
                return true;
        return false;
    }

    /// <summary>Brings the retained draws up to date and replays them to <paramref name="renderer"/>.</summary>
    internal void Draw(UiRenderContext ctx, IRenderer renderer)
    {
        var fonts = ctx.Fonts;
        bool whole = RedrawAll || _drawScale != Scale || _drawFonts != fonts
            || (fonts?.Version ?? 0) != _drawFontsVersion || !TryRedrawQueued(ctx);
        ClearRedrawQueue();
        if (whole)
            Rebuild(ctx);
        _draws.Replay(renderer);
        ctx.Renderer = renderer;
    }

    private void Rebuild(UiRenderContext ctx)
    {
        _liveDraws.Clear();
        _draws.Reset(0);
        ctx.Renderer = _draws;
        ctx.Recording = _draws;
        ctx.Walk = ++_walk;
        ctx.Live = _liveDraws;
        ctx.Clip = default;
        ctx.HasClip = false;
        Root.Render(ctx, 1f);
        ctx.Recording = null;
        ctx.Live = null;
        RedrawAll = false;
        _drawScale = Scale;
        _drawFonts = ctx.Fonts;
        _drawFontsVersion = ctx.Fonts?.Version ?? 0;
    }

    private bool TryRedrawQueued(UiRenderContext ctx)
    {
        for (int i = 0; i < _liveDraws.Count; i++)
            if (!TryRedraw(ctx, _liveDraws[i], walk: true))
                return false;
        for (int i = 0; i < _redrawQueue.Count; i++)
        {
            var e = _redrawQueue[i];
            if (!TryRedraw(ctx, e, e.RedrawWalk))
                return false;
        }
        return true;
    }

    /// <summary>Walks one subtree again into its old place in the list; false when its draws no longer fit there.</summary>
    private bool TryRedraw(UiRenderContext ctx, Element e, bool walk)
    {
        // Not drawn now (an ancestor walked since did not reach it, or it is gone): a change that shows it
        // comes through that ancestor.
        if (e.Layer != this || e.DrawWalk < 0)
            return true;
        for (var p = e.Parent; p is not null; p = p.Parent)
            if (p.DrawWalk > e.DrawWalk)
                return true;
        if (!walk && TryMove(ctx, e))
            return true;
        int length = e.DrawEnd - e.DrawStart;
        _part.Reset(e.DrawStart);
        ctx.Renderer = _part;
        ctx.Recording = _part;
        ctx.Walk = ++_walk;
        ctx.Clip = e.DrawClip;
        ctx.HasClip = e.DrawHasClip;
        e.Render(ctx, e.DrawParentOpacity);
        ctx.Recording = null;
        if (_part.Count > length)
            return false;
        // Fewer draws (faded out, hidden) keep the old place, so they fit again when they come back.
        _part.PadTo(length);
        e.DrawEnd = e.DrawStart + length;
        return _draws.TryOverwrite(_part);
    }

    /// <summary>
    /// A leaf that moved or faded while staying on screen draws the same things with another
    /// transform or opacity: its draws are given those in place, as a walk would record them.
    /// </summary>
    private bool TryMove(UiRenderContext ctx, Element e)
    {
        if (e is SpriteGroup group)
            return group.TryMoveSprites(_draws, ctx.LayerMatrix);
        var s = e.ResolvedStyle;
        if (e.ChildCount > 0 || s.Display == DisplayStyle.None || s.Visibility != Visibility.Visible)
            return false;
        float opacity = e.DrawParentOpacity * s.Opacity;
        // Fading in from nothing or out to nothing changes what is drawn, not only how.
        if (e.DrawOpacity <= Element.DrawnOpacity || opacity <= Element.DrawnOpacity)
            return false;
        _draws.Move(e.DrawStart, e.DrawEnd, e.WorldTransform * ctx.LayerMatrix, opacity);
        e.DrawOpacity = opacity;
        return true;
    }

    private void ClearRedrawQueue()
    {
        for (int i = 0; i < _redrawQueue.Count; i++)
        {
            _redrawQueue[i].RedrawQueued = false;
            _redrawQueue[i].RedrawWalk = false;
        }
        _redrawQueue.Clear();
    }

    internal void UpdateQueuedWorld()
    {
        for (int i = 0; i < _worldQueue.Count; i++)
        {
            var e = _worldQueue[i];
            e.WorldQueued = false;
            if (e.Layer == this)
                e.UpdateWorld(e.Parent?.WorldTransform ?? Matrix3x2.Identity);
        }
        _worldQueue.Clear();
    }

    internal void DropQueuedWorld()
    {
        for (int i = 0; i < _worldQueue.Count; i++)
            _worldQueue[i].WorldQueued = false;
        _worldQueue.Clear();
    }

    public void Add(Element element) => Root.Add(element);

    public void AddStyleSheet(StyleSheet sheet) => Root.AddStyleSheet(sheet);

    public Vector2 ScreenToLayer(Vector2 screen) => screen / Scale;

    public Vector2 LayerToScreen(Vector2 layerPoint) => layerPoint * Scale;

    /// <summary>The topmost element at a point in layer units, or null.</summary>
    public Element? Pick(Vector2 layerPoint) => Visible ? PickIn(Root, layerPoint) : null;

    internal void SetScreenSize(int width, int height)
    {
        _screenW = width;
        _screenH = height;
        Recompute();
    }

    private void Recompute()
    {
        float scale = _scaleMode == UiScaleMode.ScaleWithScreenSize
            ? MathF.Min(_screenW / _reference.X, _screenH / _reference.Y)
            : _scaleFactor;
        if (!(scale > 0) || !float.IsFinite(scale))
            scale = 1f;
        var size = new Vector2(_screenW / scale, _screenH / scale);
        if (scale == Scale && size == Size)
            return;
        Scale = scale;
        Size = size;
        LayoutDirty = true;
    }

    private static Element? PickIn(Element e, Vector2 p)
    {
        var s = e.ResolvedStyle;
        if (s.Display == DisplayStyle.None || !e.BlocksRaycasts)
            return null;
        var local = e.WorldToLocal(p);
        if (s.Overflow == Overflow.Hidden && !e.LocalBound.Contains(local))
            return null;
        var children = e.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = PickIn(children[i], p);
            if (hit is not null)
                return hit;
        }
        return e.PickingMode == PickingMode.Position && s.Visibility == Visibility.Visible && e.ContainsPoint(local) ? e : null;
    }
}
