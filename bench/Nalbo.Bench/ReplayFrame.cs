/*
 * Holds a recorded frame as a flat list of drawing operations, plus the texture pixels and
 * triangle vertices that go with it. Save and Load are mirror images over a bare binary layout, so
 * a change to one needs the same change in the other. Draw walks the operations in order and turns
 * each into raylib or rlgl calls. Triangle operations select their vertices by First and Count,
 * and textured ones index the GPU textures the caller supplies; Draw does not upload Textures
 * itself. Given a render batch, it also watches the batch's counters to work out how many draws
 * were sent.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nalbo.Bench;

/// <summary>
/// One frame's raylib calls as the terminal made them, with the textures they read: saved by the
/// terminal's run, loaded and drawn over and over by the bare loop.
/// </summary>
internal sealed unsafe class ReplayFrame
{
    /// <summary>
    /// A multiple of three, so a chunk of this size holds 512 whole triangles. Drawn as textured
    /// quads it takes 1536 / 3 * 4 = 2048 batch vertices.
    /// </summary>
    public const int ChunkVertices = 3 * 512;

    public List<ReplayOp> Ops { get; } = new();
    public List<(int Width, int Height, byte[] Rgba)> Textures { get; } = new();
    public List<(Vector2 Position, Color Color)> Vertices { get; } = new();

    /// <summary>Draw calls of the last <see cref="Draw"/> when counting, as rlgl flushed them.</summary>
    public int DrawCalls { get; private set; }

    public void Save(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Textures.Count);
        foreach (var (width, height, rgba) in Textures)
        {
            w.Write(width);
            w.Write(height);
            // No length is written: Load reads width * height * 4 bytes, so an array of another
            // size would shift everything after it.
            w.Write(rgba);
        }
        w.Write(Vertices.Count);
        foreach (var (p, c) in Vertices)
        {
            w.Write(p.X); w.Write(p.Y); WriteColor(w, c);
        }
        w.Write(Ops.Count);
        foreach (var op in Ops)
        {
            // The enum's numeric value is part of the file format; renumbering ReplayKind changes
            // the meaning of files already saved.
            w.Write((byte)op.Kind);
            w.Write(op.Texture);
            WriteRect(w, op.Source);
            WriteRect(w, op.Dest);
            WriteColor(w, op.Color);
            w.Write(op.Roundness);
            w.Write(op.Thickness);
            w.Write(op.Segments);
            var m = op.Matrix;
            w.Write(m.M11); w.Write(m.M12); w.Write(m.M21); w.Write(m.M22); w.Write(m.M31); w.Write(m.M32);
            w.Write(op.First);
            w.Write(op.Count);
        }
    }

    public static ReplayFrame Load(string path)
    {
        var frame = new ReplayFrame();
        using var r = new BinaryReader(File.OpenRead(path));
        int textures = r.ReadInt32();
        for (int i = 0; i < textures; i++)
        {
            int width = r.ReadInt32(), height = r.ReadInt32();
            frame.Textures.Add((width, height, r.ReadBytes(width * height * 4)));
        }
        int vertices = r.ReadInt32();
        // Arguments are evaluated left to right, which is what makes X, Y and then the colour come
        // off the stream in the order Save wrote them.
        for (int i = 0; i < vertices; i++)
            frame.Vertices.Add((new Vector2(r.ReadSingle(), r.ReadSingle()), ReadColor(r)));
        int ops = r.ReadInt32();
        for (int i = 0; i < ops; i++)
        {
            // Initializers run in the order written, so these lines must keep Save's field order;
            // sorting them differently would misread the file.
            frame.Ops.Add(new ReplayOp
            {
                Kind = (ReplayKind)r.ReadByte(),
                Texture = r.ReadInt32(),
                Source = ReadRect(r),
                Dest = ReadRect(r),
                Color = ReadColor(r),
                Roundness = r.ReadSingle(),
                Thickness = r.ReadSingle(),
                Segments = r.ReadInt32(),
                Matrix = new Matrix3x2(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                First = r.ReadInt32(),
                Count = r.ReadInt32(),
            });
        }
        return frame;
    }

    /// <summary>
    /// Issues the frame's calls, reading textures from <paramref name="gpu"/>. With a
    /// <paramref name="batch"/> (the active render batch) the draw calls rlgl sends are counted.
    /// </summary>
    public void Draw(Texture2D[] gpu, RenderBatch* batch = null)
    {
        // Stays 0 when no batch is passed.
        DrawCalls = 0;
        // Spans over the lists' own storage avoid copying each operation; neither list may grow or
        // shrink while Draw runs.
        var ops = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Ops);
        var vertices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Vertices);
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns.
        float* f = stackalloc float[16];
        for (int i = 0; i < ops.Length; i++)
        {
            ref readonly var op = ref ops[i];
            int pendingBefore = batch is null ? 0 : Pending(batch);
            // These four kinds send the waiting draws before they change state. Their pending
            // draws are therefore counted up front, and the check after the switch skips them so
            // they are not counted twice.
            bool flushes = op.Kind is ReplayKind.BeginBatch or ReplayKind.EndBatch or ReplayKind.Scissor or ReplayKind.EndScissor;
            if (flushes && batch is not null)
                DrawCalls += pendingBefore;
            switch (op.Kind)
            {
                case ReplayKind.BeginBatch:
                    // Culling applies when vertices are sent, not when they are queued, so earlier
                    // draws must go out under the old setting first. EndBatch flushes for the same
                    // reason.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                    break;
                case ReplayKind.EndBatch:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableBackfaceCulling();
                    break;
                case ReplayKind.PushMatrix:
                    // Expands the 2D matrix to a 4x4 one stored column by column, with the
                    // translation in slots 12 and 13. M31 = 100 and M32 = 50 move a point by (100,
                    // 50). Clearing zeroes the slots not assigned below.
                    new Span<float>(f, 16).Clear();
                    f[0] = op.Matrix.M11; f[1] = op.Matrix.M12; f[4] = op.Matrix.M21; f[5] = op.Matrix.M22;
                    f[10] = 1f; f[12] = op.Matrix.M31; f[13] = op.Matrix.M32; f[15] = 1f;
                    Rlgl.PushMatrix();
                    Rlgl.MultMatrixf(f);
                    break;
                case ReplayKind.PopMatrix:
                    Rlgl.PopMatrix();
                    break;
                case ReplayKind.Image:
                    DrawTexturePro(gpu[op.Texture], op.Source, op.Dest, Vector2.Zero, 0f, op.Color);
                    break;
                case ReplayKind.Rect:
                    DrawRectangleRec(op.Dest, op.Color);
                    break;
                case ReplayKind.RectRounded:
                    DrawRectangleRounded(op.Dest, op.Roundness, op.Segments, op.Color);
                    break;
                case ReplayKind.RectLines:
                    DrawRectangleLinesEx(op.Dest, op.Thickness, op.Color);
                    break;
                case ReplayKind.RectRoundedLines:
                    DrawRectangleRoundedLinesEx(op.Dest, op.Roundness, op.Segments, op.Thickness, op.Color);
                    break;
                case ReplayKind.Triangles:
                    // Makes room before Begin, so that the batch does not fill up partway through
                    // the triangles.
                    Rlgl.CheckRenderBatchLimit(op.Count);
                    Rlgl.Begin(DrawMode.Triangles);
                    for (int v = op.First; v < op.First + op.Count; v++)
                    {
                        var (p, c) = vertices[v];
                        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                        Rlgl.Vertex2f(p.X, p.Y);
                    }
                    Rlgl.End();
                    break;
                case ReplayKind.TexturedTriangles:
                {
                    uint id = op.Texture < 0 ? Rlgl.GetTextureIdDefault() : gpu[op.Texture].Id;
                    // Every vertex gets the same texture coordinate, the centre of Source, so the
                    // fill takes one spot of the texture tinted by vertex colour. Source X 10 and
                    // width 4 in a texture 64 wide give 12 / 64 = 0.1875. A negative index uses
                    // the middle of rlgl's default texture.
                    float u = op.Texture < 0 ? 0.5f : (op.Source.X + op.Source.Width * 0.5f) / gpu[op.Texture].Width;
                    float tv = op.Texture < 0 ? 0.5f : (op.Source.Y + op.Source.Height * 0.5f) / gpu[op.Texture].Height;
                    Rlgl.SetTexture(id);
                    // Each triangle takes four vertices as a quad: a Count of 6 needs room for 8.
                    Rlgl.CheckRenderBatchLimit(op.Count / 3 * 4);
                    Rlgl.Begin(DrawMode.Quads);
                    for (int v = op.First; v < op.First + op.Count; v++)
                    {
                        var (p, c) = vertices[v];
                        // Sends each triangle's third vertex twice, making a quad with one
                        // collapsed edge: a, b, c becomes a, b, c, c. The offset is taken from
                        // First, so a run may start anywhere in the list.
                        for (int twice = (v - op.First) % 3 == 2 ? 2 : 1; twice > 0; twice--)
                        {
                            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                            Rlgl.TexCoord2f(u, tv);
                            Rlgl.Vertex2f(p.X, p.Y);
                        }
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                }
                case ReplayKind.ShapesTexture:
                    // raylib keeps this setting for later shape calls until another operation
                    // replaces it, so its place in the sequence matters.
                    SetShapesTexture(op.Texture < 0 ? default : gpu[op.Texture], op.Texture < 0 ? default : op.Source);
                    break;
                case ReplayKind.Scissor:
                    // The casts drop fractions: 10.9 becomes 10.
                    BeginScissorMode((int)op.Dest.X, (int)op.Dest.Y, (int)op.Dest.Width, (int)op.Dest.Height);
                    break;
                case ReplayKind.EndScissor:
                    EndScissorMode();
                    break;
            }
            // A full batch flushes inside a draw.
            if (!flushes && batch is not null && Pending(batch) < pendingBefore)
                DrawCalls += pendingBefore;
        }
    }

    /// <summary>Draws waiting in the batch: every entry but the last has vertices; the last may not yet.</summary>
    private static int Pending(RenderBatch* batch)
    {
        // With three entries the result is 3 if the last has vertices and 2 if it is still empty.
        // Draw compares this value before and after an operation; a drop means the batch was sent
        // in between.
        int n = batch->DrawCounter;
        if (n == 0) return 0;
        return n - 1 + (batch->Draws[n - 1].VertexCount > 0 ? 1 : 0);
    }

    private static void WriteRect(BinaryWriter w, Rectangle r)
    {
        w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height);
    }

    private static Rectangle ReadRect(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static void WriteColor(BinaryWriter w, Color c)
    {
        w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A);
    }

    /// <summary>
    /// Reads R, G, B, A in the order WriteColor wrote them.
    /// </summary>
    private static Color ReadColor(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
}
