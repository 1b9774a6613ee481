namespace Engine.Ui;

public enum UiScaleMode
{
    /// <summary>One layer unit is <see cref="UiLayer.ScaleFactor"/> screen pixels.</summary>
    ConstantPixelSize,
    /// <summary>
    /// "Expand": scale = min(screen width / reference width, screen height / reference height), so
    /// the whole reference area always fits; the layer's own size grows to fill the screen.
    /// </summary>
    ScaleWithScreenSize,
}
