namespace OrvikApp.Core;

/// <summary>Keys of the preference store shared between parts of the terminal.</summary>
public static class PrefsKeys
{
    public const string OrvikChipAmount = "CurrentBetAmount";
    public const string BrelkoChipAmount = "Brelko_ChipAmount";

    /// <summary>Where older builds kept the token; the session only ever deletes it.</summary>
    public const string LegacyToken = "token";
}
