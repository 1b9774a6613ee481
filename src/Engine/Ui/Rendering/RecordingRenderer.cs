/*
 * Turns renderer calls into a list of draw commands instead of pixels. A frame starts with Begin,
 * which empties the list and restores the default transform, opacity and clip depth, and finishes
 * with End, which counts it. Transform and opacity are sticky state: each shape, image, text or
 * triangle draw goes through Add, which stamps the current values on its command. Clip calls
 * bypass Add because their rectangles are already in screen space. The recorded commands stay
 * readable after End until the next Begin.
 */
using System.Numerics;

namespace Engine.Ui.Rendering;

/// <summary>
/// The headless renderer: keeps the draws of the last frame for tests to inspect. The command list is
/// reused between frames, so recording a steady frame allocates nothing.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawCommand> _commands = new(256);
    private Matrix3x2 _transform = Matrix3x2.Identity;
    private float _opacity = 1f;
    private int _clipDepth;

    /// <summary>
    /// This is the live list, not a snapshot, so a caller comparing two frames must copy it before
    /// the next Begin.
    /// </summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>Total triangle vertices seen in the last frame.</summary>
    public int VertexCount { get; private set; }

    public void Begin(int screenWidth, int screenHeight)
    {
        _commands.Clear();
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _transform = Matrix3x2.Identity;
        _opacity = 1f;
        _clipDepth = 0;
        VertexCount = 0;
    }

    public void End()
    {
        // A clip left open throws before the count goes up, so FrameCount covers only balanced
        // frames.
        if (_clipDepth != 0)
            throw new InvalidOperationException($"unbalanced clip stack ({_clipDepth}) at end of frame");
        FrameCount++;
    }

    public void SetTransform(in Matrix3x2 transform) => _transform = transform;

    public void SetOpacity(float opacity) => _opacity = opacity;

    public void FillRect(in RectF rect, Color fill, float cornerRadius, float borderWidth, Color borderColor) =>
        Add(DrawCommandKind.Rect, rect, fill, null, null, 0, cornerRadius, borderWidth, borderColor);

    public void DrawImage(Texture texture, in RectF source, in RectF dest, Color tint) =>
        Add(DrawCommandKind.Image, dest, tint, null, texture, 0, 0, 0, default);

    /// <summary>
    /// The run's laid-out size becomes the rectangle, and a run without an atlas is recorded with a
    /// null texture.
    /// </summary>
    public void DrawText(TextRun run, Vector2 origin, Color color) =>
        Add(DrawCommandKind.Text, new RectF(origin.X, origin.Y, run.Width, run.Height), color, run.Text, run.Atlas?.Texture, 0, 0, 0, default);

    public void DrawTriangles(ReadOnlySpan<UiVertex> vertices)
    {
        if (vertices.Length == 0)
            return;
        // The bounds start from the first vertex, not zero, so the origin is not pulled in: (2,3),
        // (6,3), (2,8) give a 4 x 5 box at (2,3). Only the first vertex's colour is recorded.
        var min = vertices[0].Position;
        var max = min;
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        VertexCount += vertices.Length;
        Add(DrawCommandKind.Triangles, RectF.FromEdges(min.X, min.Y, max.X, max.Y), vertices[0].Color, null, null, vertices.Length, 0, 0, default);
    }

    public void PushClip(in RectF screenRect)
    {
        _clipDepth++;
        _commands.Add(new DrawCommand(DrawCommandKind.PushClip, screenRect, screenRect, default, _opacity, Matrix3x2.Identity, null, null, 0, 0, 0, default));
    }

    public void PopClip()
    {
        // Checked before the decrement, so the depth cannot go negative and hide a later unmatched
        // push from End.
        if (_clipDepth == 0)
            throw new InvalidOperationException("PopClip without PushClip");
        _clipDepth--;
        _commands.Add(new DrawCommand(DrawCommandKind.PopClip, default, default, default, _opacity, Matrix3x2.Identity, null, null, 0, 0, 0, default));
    }

    /// <summary>The drawn texts of the last frame, in draw order (allocates; for tests).</summary>
    public List<string> Texts()
    {
        var list = new List<string>();
        foreach (var c in _commands)
            if (c.Kind == DrawCommandKind.Text && c.Text is not null)
                list.Add(c.Text);
        return list;
    }

    /// <summary>
    /// The match is exact and case-sensitive on a whole run, so part of a drawn text is not found.
    /// </summary>
    public bool DrewText(string text)
    {
        foreach (var c in _commands)
            if (c.Kind == DrawCommandKind.Text && c.Text == text)
                return true;
        return false;
    }

    /// <summary>
    /// Keeps both the local rectangle and its transformed bounds: under scale 2 and a shift of 10
    /// in x, (5,0,4,3) is also stored as (20,0,8,6). Radius and border stay unscaled.
    /// </summary>
    private void Add(DrawCommandKind kind, in RectF rect, Color color, string? text, Texture? texture, int vertexCount, float radius, float border, Color borderColor) =>
        _commands.Add(new DrawCommand(kind, rect, rect.Transform(_transform), color, _opacity, _transform, text, texture, vertexCount, radius, border, borderColor));
}
