namespace OrvikApp.Dash;

/// <summary>The game modes by number, as the lobby and the backend's access list give them; their routes come from the terminal's catalog.</summary>
public static class GameModes
{
    public const int Quendal = 0;
    public const int Quendal1 = 1;
    public const int Brelko = 2;
    public const int Tamsel = 3;
    public const int Pomvex3 = 4;
    public const int None = -1;

    /// <summary>The first mode in the catalog's tile order that <paramref name="isAllowed"/> accepts; -1 when none.</summary>
    public static int FirstAllowed(IGameModeCatalog catalog, Func<int, bool> isAllowed)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(isAllowed);
        foreach (var entry in catalog.Modes)
            if (isAllowed(entry.Mode.Number)) return entry.Mode.Number;
        return None;
    }
}
