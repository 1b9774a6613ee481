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
        MarkRedraw();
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
        var world = WorldTransform;
        for (int i = 0; i < ChildCount; i++)
        {
            var child = this[i];
            var s = child.ResolvedStyle;
            if (s.Display == DisplayStyle.None || s.Visibility != Visibility.Visible || s.BackgroundImage is not { } picture)
                continue;
            var scale = SpriteScale(i);
            // Faint sprites are drawn too (the renderer skips what shows nothing): the group's draws
            // keep their count, so a sprite that comes back fits its old place.
            r.SetTransform(child.LocalTransform(scale.X, scale.Y) * world * ctx.LayerMatrix);
            r.SetOpacity(opacity * SpriteOpacity(i));
            ImageDrawing.DrawBackground(r, picture, child.LocalBound, s);
        }
    }
}
