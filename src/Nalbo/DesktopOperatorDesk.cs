using System.Diagnostics;
using System.Net.Sockets;
using Engine.Logging;
using OrvikApp.Operator;
using OrvikApp.Tamsel;

namespace Nalbo;

/// <summary>The operator screen's view of this box: its build, disk, printer, and the two ways to end the run.</summary>
/// <param name="restartBySupervisor">Under the box's supervisor: end so that it starts the terminal again (null elsewhere).</param>
internal sealed class DesktopOperatorDesk(string dataFolder, string? configuredPrinter, IRawPrinter? printers, TamselReceiptPrinter receipts,
    Action quit, Action? restartBySupervisor = null) : IOperatorDesk
{
    private static readonly TimeSpan _probeTimeout = TimeSpan.FromSeconds(2);

    public string Version { get; } = VersionText();

    public string Build { get; } = BuildText();

    public long? FreeSpaceBytes
    {
        get
        {
            try
            {
                return new DriveInfo(Path.GetFullPath(dataFolder)).AvailableFreeSpace;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return null;
            }
        }
    }

    public string PrinterChoice => Chosen() ?? "automatic";

    public async Task<string> PrinterStateAsync(CancellationToken cancellation)
    {
        string? chosen = Chosen();
        try
        {
            if (PrinterTarget.IsPreview(chosen)) return "preview, prints nothing";
            if (chosen is not null && PrinterTarget.TryParseSocket(chosen, out string host, out int port))
            {
                using var client = new TcpClient();
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
                limit.CancelAfter(_probeTimeout);
                await client.ConnectAsync(host, port, limit.Token);
                return "answering";
            }
            if (chosen is not null && PrinterTarget.IsDirect(chosen))
                return File.Exists(chosen) ? "device present" : "device missing";
            if (printers is not { IsSupported: true }) return "no print system: screen preview";
            var installed = await printers.InstalledPrintersAsync(cancellation);
            var picked = TamselReceiptPrinter.ChoosePrinter(installed, await printers.DefaultPrinterAsync(cancellation), chosen);
            if (picked is null) return chosen is null ? "none found: screen preview" : "not installed";
            return "queue " + picked + " installed";
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or IOException)
        {
            return "not answering";
        }
    }

    public void Restart()
    {
        // A second copy started beside the supervisor's would run outside it.
        if (restartBySupervisor is not null)
        {
            restartBySupervisor();
            return;
        }
        try
        {
            var self = Environment.ProcessPath ?? throw new InvalidOperationException("the program's path is unknown");
            var start = new ProcessStartInfo(self) { UseShellExecute = false };
            var args = Environment.GetCommandLineArgs();
            // Run through the dotnet host, the first argument is the program itself.
            bool hosted = string.Equals(Path.GetFileNameWithoutExtension(self), "dotnet", StringComparison.OrdinalIgnoreCase);
            foreach (var a in args.Skip(hosted ? 0 : 1)) start.ArgumentList.Add(a);
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Log.Warning("[Operator] The terminal could not be started again: " + e.Message);
            return;
        }
        quit();
    }

    public void QuitToDesktop() => quit();

    private string? Chosen() => string.IsNullOrWhiteSpace(configuredPrinter) ? receipts.ReadConfiguredPrinter() : configuredPrinter.Trim();

    private static string VersionText()
    {
        string informational = typeof(DesktopOperatorDesk).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        string commit = plus >= 0 ? informational[(plus + 1)..] : "";
        return DesktopPlatform.BuildVersion + (commit.Length > 0 ? " (" + commit[..Math.Min(8, commit.Length)] + ")" : "");
    }

    private static string BuildText()
    {
#if DEBUG
        const string flavour = "debug";
#else
        const string flavour = "release";
#endif
        var built = File.GetLastWriteTimeUtc(typeof(DesktopOperatorDesk).Assembly.Location);
        return flavour + ", " + built.ToString("yyyy-MM-dd HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture);
    }
}
