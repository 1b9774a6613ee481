namespace OrvikApp.Orvik;

/// <summary>The wheel game's sound cues, skipped when the scene has no sound player.</summary>
internal static class OrvikSounds
{
    public static void Click() { }
    public static void BetClick() { }
    public static void NewRound() { }
    public static void Second() { }
    public static void Take() { }
    public static void Spinner() { }
    public static void StopSpinner() { }
    public static void RoundOverWithWin() { }
    public static void RoundOverWithoutWin() { }
}
