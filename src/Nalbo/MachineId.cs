using System.Security.Cryptography;
using System.Text;

namespace Nalbo;

/// <summary>
/// The machine's stable id, hashed with the product name so the raw system id never leaves the machine.
/// Falls back to an id made once and kept in the data folder.
/// </summary>
internal static class MachineId
{
    public static string Get(string dataFolder)
    {
        var raw = ReadSystemId();
        if (raw is not null)
        {
            var hash = SHA256.HashData(Encoding.UTF8.GetBytes("nalbo-terminal:" + raw));
            return new Guid(hash.AsSpan(0, 16)).ToString();
        }
        return Stored(dataFolder);
    }

    private static string? ReadSystemId()
    {
        if (OperatingSystem.IsWindows())
        {
            // Set up once per Windows installation; a cloned disk keeps it, as it keeps /etc/machine-id.
            var guid = Microsoft.Win32.Registry.GetValue(@"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Cryptography", "MachineGuid", null) as string;
            return string.IsNullOrWhiteSpace(guid) ? null : guid.Trim();
        }
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path))
                {
                    var text = File.ReadAllText(path).Trim();
                    if (text.Length >= 16) return text;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    private static string Stored(string dataFolder)
    {
        var path = Path.Combine(dataFolder, "device-id.txt");
        Engine.Storage.AtomicFile.ClearLeftovers(path);
        try
        {
            if (File.Exists(path))
            {
                var existing = File.ReadAllText(path).Trim();
                if (existing.Length > 0) return existing;
            }
            var made = Guid.NewGuid().ToString();
            Engine.Storage.AtomicFile.WriteAllText(path, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unwritable folder: the id lasts for this run only.
            return Guid.NewGuid().ToString();
        }
    }
}
