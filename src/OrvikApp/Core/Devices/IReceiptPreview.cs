using Engine.Ui.Rendering;

namespace OrvikApp.Core;

/// <summary>The on-screen receipt printer's output: the last receipt it printed, as a picture of the paper.</summary>
public interface IReceiptPreview
{
    /// <summary>Null until a receipt was previewed.</summary>
    Texture? Latest { get; }

    /// <summary>A new receipt came out; raised on the main loop.</summary>
    event Action? Changed;
}
