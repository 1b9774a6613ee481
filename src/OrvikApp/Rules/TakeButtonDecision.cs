namespace OrvikApp.Interfaces;

/// <summary>Whether the TAKE button is shown and whether it can be pressed.</summary>
public readonly record struct TakeButtonDecision(bool IsVisible, bool IsInteractable);
