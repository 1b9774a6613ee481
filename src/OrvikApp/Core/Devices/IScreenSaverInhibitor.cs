namespace OrvikApp.Core;

/// <summary>Keeps the screen awake while the terminal runs.</summary>
public interface IScreenSaverInhibitor
{
    /// <summary>True while an inhibit is held.</summary>
    bool IsInhibited { get; }

    /// <summary>Asks the desktop to keep the screen on; false when nothing on this platform could be asked.</summary>
    bool Inhibit(string reason);

    /// <summary>Gives the inhibit back; safe to call when none is held.</summary>
    void Release();
}
