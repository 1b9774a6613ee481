namespace OrvikApp.Tamsel;

/// <summary>The printers a setting can name besides a system queue.</summary>
public static class PrinterTarget
{
    /// <summary>The on-screen receipt preview.</summary>
    public const string Preview = "preview";

    public const string SocketScheme = "socket://";

    /// <summary>A network printer's raw port ("socket://HOST:PORT") or a device file ("/dev/usb/lp0").</summary>
    public static bool IsDirect(string? name) =>
        name is not null && (name.StartsWith(SocketScheme, StringComparison.OrdinalIgnoreCase) || IsDevicePath(name));

    /// <summary>A path that still lies under /dev once "." and ".." are taken out.</summary>
    public static bool IsDevicePath(string name) =>
        name.StartsWith("/dev/", StringComparison.Ordinal) && Path.GetFullPath(name).StartsWith("/dev/", StringComparison.Ordinal);

    public static bool IsPreview(string? name) =>
        name is not null && name.Trim().Equals(Preview, StringComparison.OrdinalIgnoreCase);

    /// <summary>Host and port of a "socket://HOST:PORT" target (port 9100 when left out); false when malformed.</summary>
    public static bool TryParseSocket(string name, out string host, out int port)
    {
        host = "";
        port = 0;
        if (!name.StartsWith(SocketScheme, StringComparison.OrdinalIgnoreCase)) return false;
        if (!Uri.TryCreate("tcp://" + name[SocketScheme.Length..].TrimEnd('/'), UriKind.Absolute, out var uri)) return false;
        if (uri.AbsolutePath is not ("/" or "") || uri.Host.Length == 0) return false;
        host = uri.DnsSafeHost;
        port = uri.IsDefaultPort || uri.Port < 0 ? 9100 : uri.Port;
        return port is > 0 and <= 65535;
    }
}
