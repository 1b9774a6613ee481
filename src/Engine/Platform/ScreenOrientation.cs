/*
 * Names the two orientations; FakePlatform picks one by comparing sizes.
 */
namespace Engine.Platform;

public enum ScreenOrientation
{
    Landscape,
    Portrait,
}
