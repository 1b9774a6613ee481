namespace Engine.Ui;

public enum ScaleMode
{
    /// <summary>Fill the box, ignoring the aspect ratio.</summary>
    StretchToFill,
    /// <summary>Whole image inside the box, aspect kept (letterboxed).</summary>
    ScaleToFit,
    /// <summary>Box covered, aspect kept, the overflow cropped.</summary>
    ScaleAndCrop,
}
