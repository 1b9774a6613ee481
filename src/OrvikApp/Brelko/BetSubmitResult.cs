namespace OrvikApp.Brelko;

/// <summary>The end of one submission: its outcome, the message to show or log, and the reply text.</summary>
public sealed record BetSubmitResult(BetSubmitOutcome Outcome, string Message, string ResponseText, bool IsAutoSubmit, long TotalSent);
