using System.Reflection;
using System.Text.Json.Nodes;
using Integration.Tests.Support;
using Integration.Tests.Window;
using Integration.Tests.Update;

namespace Windows.Tests;

/// <summary>
/// The Windows update under Wine, in a prefix of its own: 1.0.0 installed by its setup program asks the
/// house, which names 1.0.1 and serves its setup program over https. A wrong hash is refused before
/// anything starts; with the right one the setup runs with the update's default arguments, replaces
/// the program and starts it, and 1.0.1 reaches its login page.
/// </summary>
[Collection(WineCollection.Name)]
public sealed class SetupUpdateTests(WineMachine machine)
{
    [Fact]
    public async Task A_wrong_hash_is_refused_and_the_right_setup_installs_and_starts_the_new_build()
    {
        machine.Require();
        string folder = Path.Combine(machine.Root, "update");
        string prefix = Path.Combine(folder, "prefix");
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        try
        {
            var (installed, said) = machine.Install(prefix, machine.SetupOld);
            Assert.True(installed, said);
            Assert.Equal(WineMachine.OldVersion, InstalledVersion(prefix));
            Assert.True(File.Exists(Path.Combine(WineMachine.LocalAppData(prefix), "..", "Roaming", "Microsoft", "Windows", "Start Menu", "Programs", "Nalbo", "Nalbo.lnk")),
                "no Start-menu entry");
            Assert.True(File.Exists(Path.Combine(WineMachine.InstallFolder(prefix), "Uninstall.exe")), "no uninstaller");

            var tls = new TestCertificates(Path.Combine(folder, "tls"));
            // Wine matches no IP names in certificates: the package's URL names localhost.
            using var house = HouseServer.LaunchWith(["--app-version", WineMachine.NewVersion, "--update-file", machine.SetupNew, "--update-type", "windows",
                "--tls-cert", tls.CertFile, "--tls-key", tls.KeyFile, "--update-host", "localhost"]);
            house.Control("app-update", new JsonObject { ["type"] = "windows", ["sha256"] = new string('0', 64) });

            // Settings through the environment: the setup passes it on to the build it starts.
            var settings = new Dictionary<string, string>
            {
                ["NALBO_BackendUrl"] = house.Url,
                ["NALBO_DataDir"] = WineMachine.WinPath(data),
                ["NALBO_DeviceId"] = "wine-update-0001",
                ["NALBO_Size"] = "1280x720",
                ["NALBO_UpdateHosts"] = "localhost",
                ["NALBO_UpdateCaFile"] = WineMachine.WinPath(tls.CaFile),
            };
            string log = Path.Combine(data, "update_log.txt");
            RunningProgram? running = null;
            string Diagnostics() => "update log:\n" + Read(log) + "\n--\nprogram:\n" + running?.Output + "\n--\nhouse:\n" + house.RecentOutput;
            // UPDATE NOW (later RETRY) where the dialog puts it in a 1280x720 window; again while nothing happened.
            var button = new System.Numerics.Vector2(640, 523);
            async Task<RunningProgram> StartAndClickUntil(string logged, int checks)
            {
                var program = machine.Start(machine.WineStart(prefix, WineMachine.InstalledExe(prefix), [], settings));
                running = program;
                await SpoolerTicketTests.Until(() => Count(Read(log), "windows 1.0.0: version 1.0.1 is required") >= checks, "the update check", 90, Diagnostics);
                var window = ProgramWindow.Find(machine, program);
                for (int attempt = 0; attempt < 4 && !Read(log).Contains(logged, StringComparison.Ordinal); attempt++)
                {
                    window.Click(button);
                    await WindowSteps.Poll(() => Read(log).Contains(logged, StringComparison.Ordinal), 30);
                }
                Assert.True(Read(log).Contains(logged, StringComparison.Ordinal), $"no \"{logged}\" after UPDATE NOW:\n{Diagnostics()}");
                return program;
            }

            using var refused = await StartAndClickUntil("The download is damaged", 1);
            Assert.DoesNotContain("setup started", Read(log), StringComparison.Ordinal);
            Assert.False(refused.Process.HasExited, "the terminal closed after a refused download:\n" + Diagnostics());
            Assert.Equal(WineMachine.OldVersion, InstalledVersion(prefix));
            refused.Process.Kill();
            await refused.ExitAsync(TimeSpan.FromSeconds(30));

            // The record is read when the terminal starts: the right hash takes a new start.
            house.Control("app-update", new JsonObject { ["reset"] = true });
            using var old = await StartAndClickUntil("setup started", 2);
            Assert.True(await old.ExitAsync(TimeSpan.FromSeconds(60)) == 0, "1.0.0 did not close for its setup:\n" + Diagnostics());
            await SpoolerTicketTests.Until(() => Read(log).Contains("v1.0.1 | [AppUpdate] version 1.0.1 reached its login page (the setup replaced 1.0.0)", StringComparison.Ordinal),
                "the new build's login page", 120, Diagnostics);
            Assert.Equal(WineMachine.NewVersion, InstalledVersion(prefix));
        }
        finally
        {
            // The new build was started by the setup, not by this test: ending the prefix's Wine ends it.
            machine.EndWine(prefix);
        }
    }

    private static int Count(string text, string fragment) => text.Split('\n').Count(l => l.Contains(fragment, StringComparison.Ordinal));

    private static string InstalledVersion(string prefix) =>
        AssemblyName.GetAssemblyName(Path.Combine(WineMachine.InstallFolder(prefix), "Nalbo.dll")).Version!.ToString(3);

    private static string Read(string file) => WindowSteps.ReadShared(file);
}
