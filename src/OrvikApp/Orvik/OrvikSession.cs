namespace OrvikApp.Orvik;

/// <summary>Where the wheel game's components find their session services.</summary>
public static class OrvikSession
{
    private static IOrvikSession? s_Override;

    /// <summary>The services in use: the override when one is set, else the session object's.</summary>
    public static IOrvikSession Current => s_Override ?? GsOrvikSession.Instance;

    /// <summary>Replaces the services (tests); null goes back to the session object.</summary>
    public static void Override(IOrvikSession? session) => s_Override = session;
}
