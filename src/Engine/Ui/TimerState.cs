namespace Engine.Ui;

/// <summary>Times of a scheduled callback's run, in milliseconds of the UI clock.</summary>
public readonly record struct TimerState(long Start, long Now, long DeltaTime);
