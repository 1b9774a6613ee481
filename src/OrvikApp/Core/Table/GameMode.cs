using System.Globalization;

namespace OrvikApp.Core;

/// <summary>
/// A game mode as the backend numbers it. Games and the lobby compare modes by this value, never by
/// their routing strings.
/// </summary>
public readonly record struct GameMode(int Number)
{
    public static readonly GameMode None = new(-1);
    public static readonly GameMode Quendal = new(0);
    public static readonly GameMode Quendal1 = new(1);
    public static readonly GameMode Brelko = new(2);
    public static readonly GameMode Tamsel = new(3);
    public static readonly GameMode Pomvex3 = new(4);

    public bool IsNone => Number < 0;

    public override string ToString() => Number.ToString(CultureInfo.InvariantCulture);
}
