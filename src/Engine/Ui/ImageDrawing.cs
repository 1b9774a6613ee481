/*
 * Turns a texture and a box into DrawImage calls on the renderer. DrawBackground reads the
 * resolved style and takes one of two paths: DrawSliced when the slice borders add up to more than
 * zero, otherwise Draw with a scale mode picked from the background size. Draw issues at most one
 * call and DrawSliced at most nine. Nothing is kept between calls, so the result depends only on
 * the arguments.
 */
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Ui;

/// <summary>Placing a texture in a box: stretch, contain, cover, nine-slice and horizontal fill.</summary>
internal static class ImageDrawing
{
    public static void DrawBackground(IRenderer r, Texture tex, in RectF box, ResolvedStyle s)
    {
        var tint = s.BackgroundTint;
        var src = new RectF(0, 0, tex.Width, tex.Height);
        // Slicing wins over the background size, which is not read once any border makes the sum
        // positive.
        if (s.SliceLeft + s.SliceRight + s.SliceTop + s.SliceBottom > 0)
        {
            DrawSliced(r, tex, src, box, s.SliceLeft, s.SliceTop, s.SliceRight, s.SliceBottom, s.SliceScale, tint);
            return;
        }
        var mode = s.BackgroundSize switch
        {
            BackgroundSize.Contain => ScaleMode.ScaleToFit,
            BackgroundSize.Cover => ScaleMode.ScaleAndCrop,
            _ => ScaleMode.StretchToFill,
        };
        Draw(r, tex, src, box, mode, 1f, tint);
    }

    /// <summary>Draws <paramref name="src"/> of the texture into <paramref name="box"/>, keeping the left <paramref name="fill"/> share.</summary>
    public static void Draw(IRenderer r, Texture tex, RectF src, RectF box, ScaleMode mode, float fill, Color tint)
    {
        // Leaving early here keeps empty sizes out of the aspect divisions below.
        if (src.IsEmpty || box.IsEmpty)
            return;
        var dest = box;
        float srcAspect = src.Width / src.Height, boxAspect = box.Width / box.Height;
        switch (mode)
        {
            // Fitting shrinks the destination and keeps the whole source. A 200x100 source in a
            // 100x100 box gives h = 50, drawn 25 below the top.
            case ScaleMode.ScaleToFit:
                if (srcAspect > boxAspect)
                {
                    float h = box.Width / srcAspect;
                    dest = new RectF(box.X, box.Y + (box.Height - h) * 0.5f, box.Width, h);
                }
                else
                {
                    float w = box.Height * srcAspect;
                    dest = new RectF(box.X + (box.Width - w) * 0.5f, box.Y, w, box.Height);
                }
                break;
            // Cropping shrinks the source and fills the whole box. A 200x100 source in a 100x100
            // box keeps the middle 100 pixels, starting 50 in from the left.
            case ScaleMode.ScaleAndCrop:
                if (srcAspect > boxAspect)
                {
                    float w = src.Height * boxAspect;
                    src = new RectF(src.X + (src.Width - w) * 0.5f, src.Y, w, src.Height);
                }
                else
                {
                    float h = src.Width / boxAspect;
                    src = new RectF(src.X, src.Y + (src.Height - h) * 0.5f, src.Width, h);
                }
                break;
        }
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f)
            return;
        // Source and destination lose the same share of width, so a partial fill cuts the picture
        // off instead of squeezing it. This runs after the scale mode, so the share is of the
        // visible picture.
        if (fill < 1f)
        {
            src = src with { Width = src.Width * fill };
            dest = dest with { Width = dest.Width * fill };
        }
        r.DrawImage(tex, src, dest, tint);
    }

    public static void DrawSliced(IRenderer r, Texture tex, RectF src, RectF box, float l, float t, float rt, float b, float scale, Color tint)
    {
        // Only the destination borders are scaled; the source cuts below stay in texture pixels.
        float dl = l * scale, dt = t * scale, dr = rt * scale, db = b * scale;
        // Corners shrink together when the box is smaller than the borders.
        float fx = dl + dr > box.Width && dl + dr > 0 ? box.Width / (dl + dr) : 1f;
        float fy = dt + db > box.Height && dt + db > 0 ? box.Height / (dt + db) : 1f;
        dl *= fx; dr *= fx; dt *= fy; db *= fy;
        // Four cut positions per axis bound three columns and three rows. Cell (i, j) runs from
        // cut i to i + 1 and from cut j to j + 1, with the same indices in source and destination.
        Span<float> sx = [src.X, src.X + l, src.Right - rt, src.Right];
        Span<float> sy = [src.Y, src.Y + t, src.Bottom - b, src.Bottom];
        Span<float> dx = [box.X, box.X + dl, box.Right - dr, box.Right];
        Span<float> dy = [box.Y, box.Y + dt, box.Bottom - db, box.Bottom];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var s = RectF.FromEdges(sx[i], sy[j], sx[i + 1], sy[j + 1]);
                var d = RectF.FromEdges(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                // A zero border, or a box fully used up by its corners, leaves cells without area,
                // and these are skipped.
                if (!s.IsEmpty && !d.IsEmpty)
                    r.DrawImage(tex, s, d, tint);
            }
    }
}
