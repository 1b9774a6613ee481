/*
 * Forwards the wheel scene's sound cues to the shared SoundManager, looked up afresh on each call,
 * so no reference to a player is held between cues.
 */
using Engine.Audio;
using OrvikApp.Managers;

namespace OrvikApp.Orvik;

/// <summary>The wheel game's sound cues, skipped when there is no sound player.</summary>
internal static class OrvikSounds
{
    /// <summary>
    /// The pattern turns a destroyed player into null as well, so the null-conditional calls below
    /// skip it just as they skip a missing one.
    /// </summary>
    private static SoundManager? Player => SoundManager.instance is { IsDestroyed: false } s ? s : null;

    public static void Click() => Player?.PlayClick();
    public static void BetClick() => Player?.PlayBetClick();
    public static void NewRound() => Player?.PlayNewRound();
    public static void Second() => Player?.PlaySecond();
    public static void Take() => Player?.PlayTake();
    public static void Spinner() => Player?.PlaySpinner();
    public static void StopSpinner() => Player?.StopSpinner();
    public static void CustomSpinner(AudioClip clip) => Player?.PlayCustomSpinner(clip, false);
    public static void RoundOverWithWin() => Player?.PlayRoundOverWithWin();
    public static void RoundOverWithoutWin() => Player?.PlayRoundOverWithoutWin();
    public static void Play(AudioClip clip) => Player?.PlaySound(clip);

    /// <summary>Makes <paramref name="clip"/> the scene's own button click.</summary>
    public static void SetSceneClick(AudioClip clip)
    {
        // Read once, so the null check and the assignment concern the same player.
        var player = Player;
        if (player is not null) player.OrvikClick = clip;
    }
}
