using Engine.Audio;
using OrvikApp.Managers;

namespace OrvikApp.Core;

/// <summary>A table's sound cues on the terminal's sound player; silent when the table has none.</summary>
public sealed class TableSounds
{
    private readonly SoundManager? _player;

    public TableSounds(SoundManager? player, AudioClip? takeClip = null)
    {
        _player = player;
        TakeClip = takeClip;
    }

    public static readonly TableSounds Silent = new(null);

    /// <summary>The table's own TAKE sound; the player's when not set.</summary>
    public AudioClip? TakeClip { get; set; }

    private SoundManager? Player => _player is { IsDestroyed: false } p ? p : null;

    public void Click() => Player?.PlayClick();
    public void BetClick() => Player?.PlayBetClick();
    public void NewRound() => Player?.PlayNewRound();
    public void Second() => Player?.PlaySecond();
    public void Spinner() => Player?.PlaySpinner();
    public void StopSpinner() => Player?.StopSpinner();
    public void CustomSpinner(AudioClip clip, bool loop = false) => Player?.PlayCustomSpinner(clip, loop);
    public void StopCustomSpinner(AudioClip clip) => Player?.StopCustomSpinner(clip);
    public void RoundOverWithWin() => Player?.PlayRoundOverWithWin();
    public void RoundOverWithoutWin() => Player?.PlayRoundOverWithoutWin();
    public void Play(AudioClip clip) => Player?.PlaySound(clip);

    public void Take()
    {
        if (TakeClip is not null) Play(TakeClip);
        else Player?.PlayTake();
    }

    /// <summary>Makes <paramref name="clip"/> the wheel scene's own button click.</summary>
    public void SetOrvikClick(AudioClip clip)
    {
        var player = Player;
        if (player is not null) player.OrvikClick = clip;
    }
}
