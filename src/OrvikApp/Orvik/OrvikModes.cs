namespace OrvikApp.Orvik;

/// <summary>Which of the wheel's modes the scene plays, told by the session's event prefix.</summary>
public static class OrvikModes
{
    public const string TicketPrefix = "pv3-";

    /// <summary>Mode 4: every bid prints a ticket.</summary>
    public static bool IsTicketMode => OrvikSession.Current.EventStartPoint == TicketPrefix;
}
