using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Brelko;

/// <summary>
/// What the roulette's logic tells its screen and hears from it: the status line, the countdown, the
/// last winners, the focus layouts, the wheel's spin and the table's buttons, beside the money the table shows.
/// </summary>
public interface IBrelkoStageView : ITableHudView
{
    event Action? BetOkClicked;
    event Action? CancelAllClicked;
    event Action? CancelLastClicked;
    event Action? PreviousClicked;

    /// <summary>The ball came to rest after a spin.</summary>
    event Action? SpinEnded;

    /// <summary>The screen has a wheel to spin.</summary>
    bool HasWheel { get; }

    bool IsSpinning { get; }

    /// <summary>Spins to <paramref name="number"/>; false when the wheel has no such pocket (the ball takes a random one).</summary>
    bool StartSpin(string number, double seconds);

    /// <summary>Puts the ball on the pocket at once.</summary>
    void SnapBallTo(string number);

    void SetStatus(string text);

    void SetTimer(int seconds, bool pulseOn);

    /// <summary>The last winners, oldest first.</summary>
    void SetHistory(IReadOnlyList<string> winners, bool colorCode = true);

    void SetBiddingFocus(bool on, bool animate = true);

    void SetSpinFocus(bool on);

    /// <summary>Adds the wheel-zoom switch to <paramref name="table"/>; it turns the spin's zoom on and off through <paramref name="controller"/>.</summary>
    void AddZoomSwitch(GameObject table, BrelkoManager controller);
}
