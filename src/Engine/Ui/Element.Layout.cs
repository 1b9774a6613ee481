using System.Numerics;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Ui;

public partial class Element
{
    private RectF _layout;
    private RectF _notifiedLayout;
    private bool _everNotified;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private Matrix3x2 _worldInverse = Matrix3x2.Identity;

    /// <summary>The border box from the last layout, relative to the parent's border box (untransformed).</summary>
    public RectF Layout => _layout;

    /// <summary>The element's own box in its local space: (0, 0, width, height).</summary>
    public RectF LocalBound => new(0, 0, _layout.Width, _layout.Height);

    /// <summary>The box inside border and padding, in local space.</summary>
    public RectF ContentRect
    {
        get
        {
            var s = ResolvedStyle;
            float w = _layout.Width, bw = s.BorderWidth;
            float l = s.PaddingLeft.Resolve(w) + bw, t = s.PaddingTop.Resolve(w) + bw;
            float r = s.PaddingRight.Resolve(w) + bw, b = s.PaddingBottom.Resolve(w) + bw;
            return new RectF(l, t, MathF.Max(0, w - l - r), MathF.Max(0, _layout.Height - t - b));
        }
    }

    /// <summary>Local space to layer space, transforms of this element and its ancestors included.</summary>
    public Matrix3x2 WorldTransform => _world;

    /// <summary>Axis-aligned bounds of the element in layer space.</summary>
    public RectF WorldBound => LocalBound.Transform(_world);

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, _world);

    public Vector2 WorldToLocal(Vector2 world) => Vector2.Transform(world, _worldInverse);

    /// <summary>Raised after layout when <see cref="Layout"/> changed (also the first time it is laid out).</summary>
    public event Action<GeometryChangedEvent>? GeometryChanged;

    /// <summary>Whether a point in local space hits this element; override for shaped or enlarged hit areas.</summary>
    public virtual bool ContainsPoint(Vector2 localPoint) =>
        localPoint.X >= 0 && localPoint.Y >= 0 && localPoint.X < _layout.Width && localPoint.Y < _layout.Height;

    public PickingMode PickingMode
    {
        get => _pickingMode;
        set
        {
            if (_pickingMode == value)
                return;
            _pickingMode = value;
            if (Layer is not null)
                Layer.PickDirty = true;
        }
    }

    private PickingMode _pickingMode = PickingMode.Position;

    internal bool WorldQueued;

    /// <summary>Shown: not display:none itself or in an ancestor, attached or not.</summary>
    public bool IsDisplayed
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
                if (e.ResolvedStyle.Display == DisplayStyle.None)
                    return false;
            return true;
        }
    }

    /// <summary>
    /// Intrinsic size of the content box for auto sizes (text, images). <paramref name="availableWidth"/>
    /// is the content width to wrap at, NaN when unconstrained. Return false to size from children.
    /// </summary>
    protected internal virtual bool TryMeasureContent(float availableWidth, out Vector2 size)
    {
        size = default;
        return false;
    }

    internal void SetLayout(in RectF rect) => _layout = rect;

    /// <summary>Own box to the parent's: place, translation and rotation from the style, with the given scale.</summary>
    internal Matrix3x2 LocalTransform(float scaleX, float scaleY)
    {
        var s = ResolvedStyle;
        float w = _layout.Width, h = _layout.Height;
        float x = _layout.X + s.TranslateX.Resolve(w), y = _layout.Y + s.TranslateY.Resolve(h);
        if (s.Rotate == 0 && scaleX == 1 && scaleY == 1)
            return Matrix3x2.CreateTranslation(x, y);
        // Scale, then rotate, about the origin, then move into place; written out, as this runs for
        // every animated element every frame.
        float cos = 1f, sin = 0f;
        if (s.Rotate != 0)
        {
            var r = Matrix3x2.CreateRotation(s.Rotate * (MathF.PI / 180f));
            cos = r.M11;
            sin = r.M12;
        }
        float ox = s.OriginX.Resolve(w, w * 0.5f), oy = s.OriginY.Resolve(h, h * 0.5f);
        float m11 = scaleX * cos, m12 = scaleX * sin, m21 = -scaleY * sin, m22 = scaleY * cos;
        return new Matrix3x2(m11, m12, m21, m22, ox + x - (ox * m11 + oy * m21), oy + y - (ox * m12 + oy * m22));
    }

    internal void UpdateWorld(in Matrix3x2 parentWorld)
    {
        var s = ResolvedStyle;
        _world = LocalTransform(s.ScaleX, s.ScaleY) * parentWorld;
        if (!Matrix3x2.Invert(_world, out _worldInverse))
            _worldInverse = new Matrix3x2(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
        for (int i = 0; i < _children.Count; i++)
            _children[i].UpdateWorld(_world);
    }

    /// <summary>Raises <see cref="GeometryChanged"/> through the tree where the layout moved.</summary>
    internal void NotifyGeometry()
    {
        if (!_everNotified || _notifiedLayout != _layout)
        {
            var old = _notifiedLayout;
            _notifiedLayout = _layout;
            bool first = !_everNotified;
            _everNotified = true;
            if (old.Size != _layout.Size)
                OnSizeChanged();
            try
            {
                OnGeometryChanged(old, _layout, first);
                GeometryChanged?.Invoke(new GeometryChangedEvent(this, old, _layout));
            }
            catch (Exception ex)
            {
                UiLog.Error($"geometry handler of {this} failed: {ex}");
            }
        }
        for (int i = 0; i < _children.Count; i++)
            _children[i].NotifyGeometry();
    }

    protected virtual void OnGeometryChanged(RectF oldRect, RectF newRect, bool first) { }

    private void OnSizeChanged()
    {
        if (Paint is not null)
            MarkDirtyRepaint();
    }

    internal void ResetGeometryNotice() => _everNotified = false;
}
