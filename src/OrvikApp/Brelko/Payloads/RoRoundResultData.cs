namespace OrvikApp.Brelko;

/// <summary>"roundResult" or "roundCompleted" as handed on.</summary>
public readonly record struct RoRoundResultData(string winningNumber, string winningColor);
