/*
 * Compares a SpriteGroup with a plain Element holding identical children: one takes opacity and
 * scale through SetSprite, the other through inline styles, and their recorded draw commands must
 * be equal. A second check draws the same scene again with Layer.RedrawAll set, so an ordinary
 * frame is held against a full walk. Scene builds either kind of group from the shared sprite
 * table and filters out invisible draws. The ordinary frame has to be taken before the walked one,
 * or there would be nothing but full redraws to compare.
 */
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Tests.Ui;

/// <summary>
/// A sprite group draws its children's pictures with opacities and scales set from code: on screen
/// exactly what the same children draw with those values as inline styles, frame after frame.
/// </summary>
public class SpriteGroupTests
{
    /// <summary>
    /// The two textures differ in size and colour, so a draw that carries the wrong child's picture
    /// fails the comparison.
    /// </summary>
    private static readonly Texture _star = Texture.Solid(8, 8, new Color(255, 240, 200));
    private static readonly Texture _dot = Texture.Solid(4, 4, new Color(90, 160, 255));

    // Child style, and the sprite's opacity and scale.
    private static readonly (string Style, float Opacity, float Scale)[] _sprites =
    [
        ("left: 10px; top: 20px; width: 26px; height: 26px", 0.8f, 1.3f),
        ("left: 50%; top: 30px; width: 18px; height: 12px; rotate: 30deg", 0.35f, 0.6f),
        ("left: 70px; top: 5px; width: 20px; height: 20px; translate: 4px 3px; transform-origin: 0 0", 1f, 1f),
        ("left: 5px; top: 60px; width: 16px; height: 16px; background-size: contain", 0f, 1.1f),
    ];

    private sealed class Scene
    {
        public readonly UiTestHost Host = new();
        public readonly Element Group;

        public Scene(bool sprites, string groupStyle)
        {
            Group = sprites ? new SpriteGroup() : new Element();
            Group.Style.SetText("position: absolute; left: 30px; top: 40px; width: 300px; height: 200px; " + groupStyle);
            for (int i = 0; i < _sprites.Length; i++)
            {
                var child = new Element();
                // Children start at opacity 0 and no entry of _sprites overrides it, so a child
                // stays invisible until Show or SetSprite gives it a value.
                child.Style.SetText("position: absolute; opacity: 0; " + _sprites[i].Style);
                child.Style.BackgroundImage = i % 2 == 0 ? _star : _dot;
                Group.Add(child);
            }
            Host.Add(Group);
        }

        /// <summary>
        /// Sends the same values by two routes: a sprite group leaves the child's own style
        /// untouched, while the plain element writes them into that style.
        /// </summary>
        public void Show(int i, float opacity, float scale)
        {
            if (Group is SpriteGroup g)
            {
                g.SetSprite(i, opacity, scale);
                return;
            }
            Group[i].Style.Opacity = opacity;
            Group[i].Style.ScaleX = scale;
            Group[i].Style.ScaleY = scale;
        }

        /// <summary>What shows: the renderers skip draws at no opacity.</summary>
        public List<DrawCommand> Frame()
        {
            Host.Frame();
            // Where is lazy, so ToList fixes the result before a later frame can change the
            // recorded commands.
            return Host.Renderer.Commands.Where(c => c.Opacity > 0.002f).ToList();
        }

        public List<DrawCommand> Walked()
        {
            Host.Layer.RedrawAll = true;
            return Frame();
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("opacity: 0.5")]
    [InlineData("rotate: 12deg; scale: 1.5")]
    public void Sprites_draw_what_the_same_children_draw_with_inline_opacity_and_scale(string groupStyle)
    {
        var styled = new Scene(sprites: false, groupStyle);
        var group = new Scene(sprites: true, groupStyle);
        Assert.Equal(styled.Frame(), group.Frame());

        for (int frame = 0; frame < 3; frame++)
        {
            for (int i = 0; i < _sprites.Length; i++)
            {
                // Sprite 0 goes through opacities 0.8, 0.56, 0.32 and scales 1.3, 1.4, 1.5; sprite
                // 3 stays at opacity 0 throughout while its scale still changes.
                float o = _sprites[i].Opacity * (1f - 0.3f * frame), s = _sprites[i].Scale + 0.1f * frame;
                styled.Show(i, o, s);
                group.Show(i, o, s);
            }
            var drawn = group.Frame();
            Assert.Equal(styled.Frame(), drawn);
            Assert.Equal(group.Walked(), drawn);
        }
    }

    [Fact]
    public void Sprites_set_in_a_frame_where_the_group_moves_fades_or_a_child_changes_draw_as_a_walk_would()
    {
        var scene = new Scene(sprites: true, "");
        var group = (SpriteGroup)scene.Group;
        // Each change stays in force for the frames after it, and the empty first and last entries
        // cover frames where nothing but the sprites is set.
        Action[] alsoChanged =
        [
            () => { },
            () => group.Style.TranslateX = Length.Px(7),
            () => group.Style.Opacity = 0.6f,
            () => group[2].Style.TranslateY = Length.Px(-5),
            () => group[3].Style.Display = DisplayStyle.None,
            () => { },
        ];
        for (int frame = 0; frame < alsoChanged.Length; frame++)
        {
            for (int i = 0; i < _sprites.Length; i++)
                scene.Show(i, 0.9f - 0.1f * frame, 1f + 0.05f * (frame + i));
            // Runs after the sprites are set and before the draw, so both kinds of change land in
            // one frame.
            alsoChanged[frame]();
            var drawn = scene.Frame();
            Assert.NotEmpty(drawn);
            Assert.Equal(scene.Walked(), drawn);
        }
    }

    [Fact]
    public void A_sprite_shows_its_childs_style_until_set_and_a_childs_new_picture_shows_at_once()
    {
        var scene = new Scene(sprites: true, "");
        var group = (SpriteGroup)scene.Group;
        Assert.Empty(scene.Frame());
        Assert.Equal(0f, group.SpriteOpacity(1));

        // Faded out and back in: the retained draws stay those of a whole walk.
        group.SetSprite(1, 0.5f, 1f);
        // The result is not needed, but the sprite must have been drawn once for the next step to
        // be a fade out.
        scene.Frame();
        group.SetSprite(1, 0f, 1f);
        Assert.Empty(scene.Frame());
        group.SetSprite(1, 0.9f, 2f);
        var back = scene.Frame();
        Assert.Equal(scene.Walked(), back);
        // Child 1 is the one sprite set so far, and odd children carry _dot.
        Assert.Equal(_dot, Assert.Single(back).Texture);

        group[1].Style.BackgroundImage = _star;
        var changed = scene.Frame();
        Assert.Equal(_star, Assert.Single(changed).Texture);
        Assert.Equal(scene.Walked(), changed);

        // Display none wins over the sprite's opacity of 1, so child 1 remains the single draw.
        group[0].Style.Display = DisplayStyle.None;
        group.SetSprite(0, 1f, 1f);
        Assert.Single(scene.Frame());
    }

    [Fact]
    public void A_sprite_past_the_children_is_refused()
    {
        var group = (SpriteGroup)new Scene(sprites: true, "").Group;
        // Valid indexes run from 0 to 3; 4 and -1 are the nearest ones outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => group.SetSprite(_sprites.Length, 1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => group.SetSprite(-1, 1f, 1f));
    }
}
