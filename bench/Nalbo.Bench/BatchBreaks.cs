/*
 * Turns a recorded frame into a text report of its draws, one numbered line each, with the reason
 * the draw ended. Explain keeps the texture and mode of the current run; Use adds an op's short
 * label to that run, and Flush writes the run out when the state changes. The texture sizes come
 * last, so the numbers in the reasons can be looked up.
 */
using System.Text;

namespace Nalbo.Bench;

/// <summary>
/// Why a recorded frame's batch breaks: walks the calls with rlgl's rules (a new texture, a new
/// primitive mode or a scissor change starts a draw) and lists the draws with what filled them.
/// </summary>
internal static class BatchBreaks
{
    private const int DefaultTexture = -1;

    public static string Explain(ReplayFrame frame)
    {
        int shapesTexture = DefaultTexture;
        var sb = new StringBuilder();
        int texture = int.MinValue, draws = 0;
        char mode = ' ';
        var run = new StringBuilder();
        void Flush(string why)
        {
            // Back-to-back state changes, such as EndScissor then EndBatch, find the run already
            // empty and add no line or number.
            if (run.Length == 0) return;
            draws++;
            sb.Append(draws).Append(": ").Append(run).Append("  -> ").AppendLine(why);
            run.Clear();
        }
        void Use(int tex, char m, string what)
        {
            // When texture and mode change together, only the texture is given as the reason.
            if (run.Length > 0 && (tex != texture || m != mode))
                Flush(tex != texture ? $"texture {Name(texture)} -> {Name(tex)}" : $"mode {mode} -> {m}");
            texture = tex;
            mode = m;
            run.Append(what).Append(' ');
        }
        foreach (var op in frame.Ops)
        {
            int shapes = shapesTexture;
            switch (op.Kind)
            {
                case ReplayKind.Image: Use(op.Texture, 'Q', "i" + op.Texture); break;
                case ReplayKind.Rect or ReplayKind.RectRounded or ReplayKind.RectLines: Use(shapes, 'Q', op.Kind == ReplayKind.Rect ? "r" : op.Kind == ReplayKind.RectRounded ? "rr" : "rl"); break;
                case ReplayKind.RectRoundedLines: Use(op.Thickness > 1 ? shapes : DefaultTexture, op.Thickness > 1 ? 'Q' : 'L', "rrl"); break;
                case ReplayKind.Triangles: Use(DefaultTexture, 'T', "t" + op.Count); break;
                case ReplayKind.TexturedTriangles: Use(op.Texture, 'Q', "tq" + op.Count); break;
                // Nothing is flushed here; a break appears only if a later shape needs another
                // texture. An image and a rect both on texture 0 stay one draw, "i0 r".
                case ReplayKind.ShapesTexture: shapesTexture = op.Texture; break;
                case ReplayKind.Scissor or ReplayKind.EndScissor or ReplayKind.BeginBatch or ReplayKind.EndBatch: Flush(op.Kind.ToString()); break;
            }
        }
        Flush("end");
        for (int i = 0; i < frame.Textures.Count; i++)
            sb.Append("texture ").Append(i).Append(": ").Append(frame.Textures[i].Width).Append('x').Append(frame.Textures[i].Height).AppendLine();
        return sb.ToString();

        static string Name(int t) => t == DefaultTexture ? "white" : t.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
