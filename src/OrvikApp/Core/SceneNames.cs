/*
 * Names the scenes in one place, so comparisons with the active scene agree.
 */
namespace OrvikApp.Core;

public static class SceneNames
{
    public const string Splash = "Splash";
    public const string Dash = "Dash";
    public const string Orvik = "Orvik";
    public const string Brelko = "Brelko";
    public const string Tamsel = "Tamsel";
}
