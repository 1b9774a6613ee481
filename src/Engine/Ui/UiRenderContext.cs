using System.Numerics;
using Engine.Ui.Painting;
using Engine.Ui.Rendering;
using Engine.Ui.Text;

namespace Engine.Ui;

/// <summary>State of one render pass over a layer.</summary>
internal sealed class UiRenderContext
{
    public UiRenderContext(Painter2D painter) => Painter = painter;

    public Painter2D Painter { get; }
    public IRenderer Renderer { get; set; } = null!;
    public FontLibrary? Fonts { get; set; }
    public Matrix3x2 LayerMatrix { get; set; } = Matrix3x2.Identity;

    /// <summary>Screen pixels per layer unit; picks the glyph atlas size.</summary>
    public float PixelScale { get; set; } = 1f;

    public double TimeSeconds { get; set; }
    public Element? Focused { get; set; }
    public RectF Clip { get; set; }
    public bool HasClip { get; set; }

    /// <summary>The retained list being filled (null when drawing straight to the renderer).</summary>
    public RetainedDraws? Recording { get; set; }

    /// <summary>Numbers each walk of a layer's tree (whole or part), increasing.</summary>
    public int Walk { get; set; }

    /// <summary>Collects the elements to walk again every frame (on a whole layer's walk only).</summary>
    public List<Element>? Live { get; set; }
}
