using OrvikApp.Core;

namespace OrvikApp.Brelko;

/// <summary>The end of one submission: its outcome, the message to show or log, and the reply text.</summary>
public sealed record BetSubmitResult(BetSubmitOutcome Outcome, string Message, string ResponseText, bool IsAutoSubmit, long TotalSent)
{
    /// <summary>What the balance said of a lost answer (with <see cref="BetSubmitOutcome.Checked"/>).</summary>
    public BidCheck? Check { get; init; }
}
