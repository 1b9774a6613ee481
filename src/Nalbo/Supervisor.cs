namespace Nalbo;

/// <summary>
/// The box's supervisor (tools/box/nalbo-supervisor) starts "current" and starts it again when it exits.
/// Under it the terminal never starts another build itself: it exits with <see cref="StartCurrentExit"/>
/// and the supervisor starts what "current" names, so the session that owns the window never ends.
/// </summary>
internal static class Supervisor
{
    public const string Variable = "NALBO_SUPERVISOR";

    /// <summary>"Current" was switched: start it now.</summary>
    public const int StartCurrentExit = 75;

    public static bool Present => Environment.GetEnvironmentVariable(Variable) == "1";
}
