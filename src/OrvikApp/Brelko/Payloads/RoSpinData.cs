namespace OrvikApp.Brelko;

/// <summary>"playSpin" as handed on: the number and the seconds the spin may take.</summary>
public readonly record struct RoSpinData(string winningNumber, int spinSeconds, int spinTime, int duration, int timeLeft);
