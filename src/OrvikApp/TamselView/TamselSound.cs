/*
 * Numbers the sound cues that the view passes to SoundRequested.
 */
namespace Tamsel.UI;

public enum TamselSound
{
    Chip = 0,
    Button = 1,
    Tick = 2,
    BetsClosed = 3,
    SpinStep = 4,
    Win = 5,
    Result = 6,
    Error = 7,
}
