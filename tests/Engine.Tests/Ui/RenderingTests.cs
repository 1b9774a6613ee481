/*
 * Checks the draw commands that a UI frame leaves in the host's renderer, and the triangles the
 * vector painter writes into a mesh. The element tests build a small tree on a UiTestHost, run
 * Frame and read Renderer.Commands, so style, layout and drawing are exercised together. That list
 * holds the draws of the latest frame, which is why a test that changes something runs Frame again
 * before reading. The painter and recorder tests need no host and drive their object directly, and
 * the painter test measures its meshes with Area.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Painting;
using Engine.Ui.Rendering;

namespace Engine.Tests.Ui;

public class RenderingTests
{
    /// <summary>
    /// The "top" layer is created and filled before the host's own layer gets its element, yet the
    /// white rect must come first, so order follows the sorting value and not creation. Opacity
    /// multiplies down the tree: the group draws at 0.5 and its child at 0.5 * 0.5 = 0.25.
    /// </summary>
    [Fact]
    public void Layers_draw_in_sorting_order_with_opacity_multiplied_down_the_tree()
    {
        var host = new UiTestHost();
        var top = host.System.CreateLayer("top", 10);
        var group = new Element();
        group.Style.SetText("position: absolute; width: 100px; height: 100px; opacity: 0.5; background-color: #ff0000");
        var child = new Element();
        child.Style.SetText("width: 50px; height: 50px; opacity: 0.5; background-color: #00ff00; border-radius: 6px; border-width: 2px; border-color: #0000ff");
        group.Add(child);
        top.Add(group);
        var below = host.Add(new Element());
        below.Style.SetText("position: absolute; width: 10px; height: 10px; background-color: #ffffff");
        host.Frame();
        var rects = host.Renderer.Commands.Where(c => c.Kind == DrawCommandKind.Rect).ToList();
        Assert.Equal([Color.White, new Color(255, 0, 0), new Color(0, 255, 0)], rects.Select(r => r.Color));
        Assert.Equal([1f, 0.5f, 0.25f], rects.Select(r => r.Opacity));
        // Fill, border and corner radius travel in one Rect command, so a bordered box does not
        // add a second one to the counts.
        Assert.Equal((6f, 2f, new Color(0, 0, 255)), (rects[2].CornerRadius, rects[2].BorderWidth, rects[2].BorderColor));

        // At zero opacity the group and the child under it both drop out, leaving the white rect
        // of the other layer.
        group.Style.Opacity = 0;
        host.Frame();
        Assert.Single(host.Renderer.Commands, c => c.Kind == DrawCommandKind.Rect);
    }

    /// <summary>
    /// 1600 / 800 and 1200 / 600 both give a scale of 2, so the result does not depend on which
    /// axis the layer follows. Rect stays in the element's own units, while ScreenBounds has
    /// position and scale applied: 100 * 2, 50 * 2, 40 * 2, 20 * 2.
    /// </summary>
    [Fact]
    public void Draws_use_the_element_transform_and_the_layer_scale()
    {
        var host = new UiTestHost(1600, 1200);
        host.Layer.ScaleMode = UiScaleMode.ScaleWithScreenSize;
        host.Layer.ReferenceResolution = new Vector2(800, 600);
        var e = host.Add(new Element());
        e.Style.SetText("position: absolute; left: 100px; top: 50px; width: 40px; height: 20px; background-color: #fff");
        host.Frame();
        var rect = host.Renderer.Commands.Single(c => c.Kind == DrawCommandKind.Rect);
        Assert.Equal(new RectF(0, 0, 40, 20), rect.Rect);
        Assert.Equal(new RectF(200, 100, 80, 40), rect.ScreenBounds);
    }

    [Fact]
    public void Overflow_hidden_clips_children_with_nested_clips_intersected()
    {
        var host = new UiTestHost();
        var outer = host.Add(new Element());
        outer.Style.SetText("position: absolute; left: 10px; top: 10px; width: 100px; height: 100px; overflow: hidden");
        var inner = new Element();
        inner.Style.SetText("position: absolute; left: 50px; top: 50px; width: 100px; height: 100px; overflow: hidden");
        var leaf = new Element();
        leaf.Style.SetText("width: 10px; height: 10px; background-color: #fff");
        outer.Add(inner);
        inner.Add(leaf);
        host.Frame();
        var kinds = host.Renderer.Commands.Select(c => c.Kind).ToList();
        // Outer and inner have no background, so they add clips but no rects. The pushes and pops
        // must nest around the leaf's draw.
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.PushClip, DrawCommandKind.Rect, DrawCommandKind.PopClip, DrawCommandKind.PopClip], kinds);
        Assert.Equal(new RectF(10, 10, 100, 100), host.Renderer.Commands[0].Rect);
        // Inner starts at 10 + 50 = 60 and would reach 160, but outer ends at 110, so 50 units are
        // left on each axis.
        Assert.Equal(new RectF(60, 60, 50, 50), host.Renderer.Commands[1].Rect);
    }

    [Fact]
    public void Images_keep_aspect_crop_and_fill_from_the_left()
    {
        var host = new UiTestHost();
        var tex = Texture.Solid(200, 100, Color.White);
        var fit = host.Add(new Image(tex) { ScaleMode = ScaleMode.ScaleToFit });
        fit.Style.SetText("position: absolute; width: 100px; height: 100px");
        var fill = host.Add(new Image(tex) { FillAmount = 0.3f, Tint = new Color(1, 2, 3) });
        fill.Style.SetText("position: absolute; top: 200px; width: 100px; height: 50px");
        // No size is styled here, so layout must take the texture's own 200 by 100.
        var natural = host.Add(new Image(tex));
        natural.Style.SetText("position: absolute; top: 300px");
        host.Frame();
        var images = host.Renderer.Commands.Where(c => c.Kind == DrawCommandKind.Image).ToList();
        // A 200 by 100 texture fits a 100 by 100 box at half size, 100 by 50, and is centred with
        // (100 - 50) / 2 = 25 above it.
        Assert.Equal(new RectF(0, 25, 100, 50), images[0].Rect);
        // A fill of 0.3 keeps 0.3 * 100 = 30 of the width and the full height.
        Assert.Equal(30, images[1].Rect.Width, 3);
        Assert.Equal(50, images[1].Rect.Height, 3);
        Assert.Equal(new Color(1, 2, 3), images[1].Color);
        Assert.Equal(new RectF(0, 0, 200, 100), natural.Layout with { Y = 0 });
        // An empty fill must emit no command at all, not one of zero width, so two images remain.
        fill.FillAmount = 0;
        host.Frame();
        Assert.Equal(2, host.Renderer.Commands.Count(c => c.Kind == DrawCommandKind.Image));
    }

    [Fact]
    public void Nine_slice_backgrounds_keep_their_corners()
    {
        var host = new UiTestHost();
        var tex = Texture.Solid(30, 30, Color.White);
        var e = host.Add(new Element());
        // Set before SetText, and the nine draws expected below need the picture to survive that
        // call.
        e.Style.BackgroundImage = tex;
        e.Style.SetText("position: absolute; width: 200px; height: 100px; background-slice: 10; background-slice-scale: 2");
        host.Frame();
        var parts = host.Renderer.Commands.Where(c => c.Kind == DrawCommandKind.Image).Select(c => c.Rect).ToList();
        Assert.Equal(9, parts.Count);
        // A slice of 10 at scale 2 makes corners of 20. The centre gets 200 - 2 * 20 = 160 by 100
        // - 2 * 20 = 60, and the last corner starts at 180, 80. Indexes 0, 4 and 8 are the first
        // corner, the centre and the opposite corner.
        Assert.Equal(new RectF(0, 0, 20, 20), parts[0]);
        Assert.Equal(new RectF(20, 20, 160, 60), parts[4]);
        Assert.Equal(new RectF(180, 80, 20, 20), parts[8]);
    }

    [Fact]
    public void Vector_painter_fills_and_strokes_into_triangles()
    {
        var mesh = new UiMesh();
        var p = new Painter2D();
        p.BeginDetached(mesh);
        p.FillColor = Color.White;
        // A concave L shape: area 3 of unit squares.
        p.MoveTo(new Vector2(0, 0));
        p.LineTo(new Vector2(2, 0));
        p.LineTo(new Vector2(2, 1));
        p.LineTo(new Vector2(1, 1));
        p.LineTo(new Vector2(1, 2));
        p.LineTo(new Vector2(0, 2));
        p.ClosePath();
        p.Fill();
        // Filling the convex hull instead of the L would give 3.5, so this catches a fill that
        // ignores the notch.
        Assert.Equal(3f, Area(mesh), 3);

        // The mesh is reused, and each area below counts one shape, so BeginDetached has to drop
        // the earlier triangles.
        p.BeginDetached(mesh);
        p.BeginPath();
        p.Arc(new Vector2(0, 0), 10, 0, 360);
        p.Fill();
        // A fine polygon: within one percent of the true circle.
        Assert.InRange(Area(mesh), MathF.PI * 100 * 0.99f, MathF.PI * 100);

        p.BeginDetached(mesh);
        p.BeginPath();
        p.LineWidth = 2;
        p.LineJoin = LineJoin.Bevel;
        p.MoveTo(new Vector2(0, 0));
        p.LineTo(new Vector2(10, 0));
        p.Stroke();
        // Length 10 times width 2. Caps reaching past the ends would add to it.
        Assert.Equal(20f, Area(mesh), 3);

        // A rounded corner stays inside the corner's box.
        p.BeginDetached(mesh);
        p.BeginPath();
        p.MoveTo(new Vector2(0, 0));
        p.ArcTo(new Vector2(10, 0), new Vector2(10, 10), 5);
        p.LineTo(new Vector2(10, 10));
        p.LineTo(new Vector2(0, 10));
        p.Fill();
        float area = Area(mesh);
        // The 10 by 10 square loses a 5 by 5 corner and gets back a quarter disc of radius 5: 75 +
        // 19.63 = 94.63. Chords cut inside the arc, so the area may fall short but not exceed it
        // by more than rounding.
        float exact = 100 - 25 + MathF.PI * 25 / 4;
        Assert.InRange(area, exact - 1f, exact + 0.01f);

        // Cubic curves end where asked.
        p.BeginDetached(mesh);
        p.BeginPath();
        p.MoveTo(new Vector2(0, 0));
        // The curve's height is 30t(1 - t), a hump 7.5 high. Its chords lie under it, so
        // flattening can only lose area.
        p.BezierCurveTo(new Vector2(0, 10), new Vector2(10, 10), new Vector2(10, 0));
        p.ClosePath();
        p.Fill();
        Assert.InRange(Area(mesh), 58.5f, 60f); // exact area 60
    }

    /// <summary>
    /// Reads the vertices three at a time as separate triangles and adds half the absolute cross
    /// product of each. Winding therefore does not matter, but overlapping triangles count twice,
    /// so a fill that covers a spot twice shows up as too much area. An empty mesh gives 0.
    /// </summary>
    private static float Area(UiMesh mesh)
    {
        float total = 0;
        var v = mesh.Vertices;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            total += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return total;
    }

    [Fact]
    public void Unbalanced_clip_stack_is_reported_by_the_recorder()
    {
        var r = new RecordingRenderer();
        r.Begin(10, 10);
        r.PushClip(new RectF(0, 0, 5, 5));
        Assert.Throws<InvalidOperationException>(r.End);
        // The clip left open above must be gone after this Begin, or PopClip would find it and not
        // throw.
        r.Begin(10, 10);
        Assert.Throws<InvalidOperationException>(r.PopClip);
    }
}
