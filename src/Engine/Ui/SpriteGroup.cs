using System.Numerics;
using Engine.Ui.Styles;

namespace Engine.Ui;

/// <summary>
/// Draws its children's background pictures itself, each with an opacity and a scale about its
/// origin that code sets every frame. Many small pictures animated at once then cost one element's
/// redraw, where inline styles cost a style patch, a transform update and a move of draws for each.
/// The children keep their place, size, rotation and picture from layout and style, and draw
/// nothing of their own; until a sprite is set it shows with its child's own opacity and scale.
/// </summary>
public sealed class SpriteGroup : Element
{
    // NaN: not set, the child's style holds.
    private float[] _opacity = [];
    private float[] _scale = [];

    // Where each sprite's draws sit in the layer's list after the last walk, and the transforms that
    // walk placed them with: a frame where only sprites changed rewrites them there, without a walk.
    private int[] _drawFrom = [];
    private int[] _drawTo = [];
    private Matrix3x2 _drawnWorld;
    private Matrix3x2 _drawnLayer;

    public SpriteGroup() { }

    public SpriteGroup(string name) : base(name) { }

    /// <summary>Sets how sprite <paramref name="index"/> (the child at that index) shows next frame.</summary>
    public void SetSprite(int index, float opacity, float scale)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ChildCount);
        if (index >= _opacity.Length)
        {
            int n = ChildCount;
            int old = _opacity.Length;
            Array.Resize(ref _opacity, n);
            Array.Resize(ref _scale, n);
            Array.Fill(_opacity, float.NaN, old, n - old);
            Array.Fill(_scale, float.NaN, old, n - old);
        }
        if (_opacity[index].Equals(opacity) && _scale[index].Equals(scale))
            return;
        _opacity[index] = opacity;
        _scale[index] = scale;
        Layer?.QueueRedraw(this, moveOnly: true);
    }

    /// <summary>The opacity sprite <paramref name="index"/> shows with, its own style's until set.</summary>
    public float SpriteOpacity(int index) =>
        index < _opacity.Length && !float.IsNaN(_opacity[index]) ? _opacity[index] : this[index].ResolvedStyle.Opacity;

    /// <summary>The scale sprite <paramref name="index"/> shows with (both axes), its own style's until set.</summary>
    public Vector2 SpriteScale(int index)
    {
        if (index < _scale.Length && !float.IsNaN(_scale[index]))
            return new Vector2(_scale[index]);
        var s = this[index].ResolvedStyle;
        return new Vector2(s.ScaleX, s.ScaleY);
    }

    private protected override void RenderChildren(UiRenderContext ctx, float opacity)
    {
        var r = ctx.Renderer;
        var rec = ctx.Recording;
        var world = WorldTransform;
        if (_drawFrom.Length != ChildCount)
        {
            _drawFrom = new int[ChildCount];
            _drawTo = new int[ChildCount];
        }
        _drawnWorld = world;
        _drawnLayer = ctx.LayerMatrix;
        var placed = world * ctx.LayerMatrix;
        for (int i = 0; i < ChildCount; i++)
        {
            int from = rec?.Position ?? 0;
            var child = this[i];
            var s = child.ResolvedStyle;
            if (s.Display != DisplayStyle.None && s.Visibility == Visibility.Visible && s.BackgroundImage is { } picture)
            {
                // Faint sprites are drawn too (the renderer skips what shows nothing): the group's draws
                // keep their count, so a sprite that comes back fits its old place.
                r.SetTransform(SpriteTransform(i, placed));
                r.SetOpacity(opacity * SpriteOpacity(i));
                ImageDrawing.DrawBackground(r, picture, child.LocalBound, s);
            }
            _drawFrom[i] = from;
            _drawTo[i] = rec?.Position ?? 0;
        }
    }

    /// <summary>Sprite <paramref name="i"/>'s transform, given the group's world transform on screen.</summary>
    private Matrix3x2 SpriteTransform(int i, in Matrix3x2 placed)
    {
        var scale = SpriteScale(i);
        return this[i].LocalTransform(scale.X, scale.Y) * placed;
    }

    /// <summary>
    /// Gives the sprites' draws their new transforms and opacities in place; false when more than the
    /// sprites changed since the last walk (the group moved or faded, or its children did), which needs one.
    /// </summary>
    internal bool TryMoveSprites(RetainedDraws draws, in Matrix3x2 layer)
    {
        var s = ResolvedStyle;
        float opacity = DrawParentOpacity * s.Opacity;
        if (_drawFrom.Length != ChildCount || s.Display == DisplayStyle.None || s.Visibility != Visibility.Visible
            || opacity != DrawOpacity || opacity <= DrawnOpacity || WorldTransform != _drawnWorld || layer != _drawnLayer)
            return false;
        var placed = _drawnWorld * layer;
        for (int i = 0; i < ChildCount; i++)
            if (_drawTo[i] > _drawFrom[i])
                draws.Move(_drawFrom[i], _drawTo[i], SpriteTransform(i, placed), opacity * SpriteOpacity(i));
        return true;
    }
}
