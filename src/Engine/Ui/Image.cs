using System.Numerics;
using Engine.Ui.Rendering;

namespace Engine.Ui;

/// <summary>A texture (or a region of one) in the content box, with scale mode, tint and horizontal fill.</summary>
public class Image : Element
{
    private Texture? _texture;
    private RectF? _source;
    private float _fill = 1f;

    public Image() { }

    public Image(Texture? texture) => _texture = texture;

    public override string TypeName => "Image";

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (_texture == value)
                return;
            _texture = value;
            MarkLayoutDirty();
        }
    }

    /// <summary>The region of the texture to show, in texture pixels; null for all of it.</summary>
    public RectF? SourceRect
    {
        get => _source;
        set
        {
            _source = value;
            MarkLayoutDirty();
        }
    }

    private ScaleMode _scaleMode = ScaleMode.StretchToFill;
    private Color _tint = Color.White;

    public ScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            MarkRedraw();
        }
    }

    public Color Tint
    {
        get => _tint;
        set
        {
            _tint = value;
            MarkRedraw();
        }
    }

    /// <summary>Share of the image shown from the left edge, 0..1.</summary>
    public float FillAmount
    {
        get => _fill;
        set
        {
            _fill = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            MarkRedraw();
        }
    }

    protected internal override bool TryMeasureContent(float availableWidth, out Vector2 size)
    {
        if (_texture is null)
        {
            size = default;
            return ChildCount == 0;
        }
        var src = _source ?? new RectF(0, 0, _texture.Width, _texture.Height);
        size = src.Size;
        return true;
    }

    private protected override void DrawContent(UiRenderContext ctx)
    {
        if (_texture is null)
            return;
        var src = _source ?? new RectF(0, 0, _texture.Width, _texture.Height);
        ImageDrawing.Draw(ctx.Renderer, _texture, src, ContentRect, ScaleMode, _fill, Tint);
    }
}
