/*
 * Names the fits for a background picture, stored as integer keywords.
 */
namespace Engine.Ui.Styles;

public enum BackgroundSize
{
    Stretch,
    Contain,
    Cover,
}
