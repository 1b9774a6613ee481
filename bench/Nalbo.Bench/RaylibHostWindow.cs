using Engine.Raylib;
using Raylib_cs;

namespace Nalbo.Bench;

/// <summary>The bench's window and the counted render batch made active in it.</summary>
internal sealed unsafe class RaylibHostWindow(RaylibHost host, RenderBatch* batch)
{
    public RaylibHost Host { get; } = host;
    public RenderBatch* Batch { get; } = batch;
}
