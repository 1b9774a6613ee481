/*
 * Drives the update dialog of a whole terminal, from the house's demand for a newer version to the
 * installed build or the refusal. InstalledBox lays out the old build, Start launches the terminal
 * on it and returns when the dialog is up, and the test then clicks and waits. The real installer
 * does the unpacking and switching, and only the restart is replaced by a count. The houses are
 * shared, so a case bends the update record of one of them through its control route and Dispose
 * puts it back. Install root and data folder are kept apart, which lets Snapshot prove that a
 * refusal changed nothing installed.
 */
using System.Text;
using Engine.Storage;
using Nalbo;
using OrvikApp.Core;
using OrvikApp.Managers;
using OrvikApp.Scenes;

namespace Integration.Tests.Update;

/// <summary>
/// The terminal as 0.9.0 on an installed box, against a house that requires 1.0.0 and serves it over
/// https: UPDATE NOW installs it beside the old build, and every refusal is shown, logged and changes
/// nothing installed.
/// </summary>
[Collection("Update house")]
public sealed class UpdateInstallTests(UpdateHouses houses) : IDisposable
{
    private const string Installed = "0.9.0";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nalbo-update-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The houses outlive the test; without the reset a changed link or hash would reach the
        // next one.
        foreach (var house in new[] { houses.Good, houses.Escaping, houses.NotTarGz })
            house.Control("app-update", new System.Text.Json.Nodes.JsonObject { ["reset"] = true });
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private string Root => Path.Combine(_folder, "root");
    /// <summary>
    /// Outside the install root, so that the log, the settings and the downloads do not show up in
    /// Snapshot.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    /// <summary>An install root as a first install leaves it: versions/0.9.0 and current pointing there.</summary>
    private InstallLayout InstalledBox()
    {
        var layout = new InstallLayout(Root);
        Directory.CreateDirectory(layout.VersionFolder(Installed));
        File.WriteAllText(Path.Combine(layout.VersionFolder(Installed), "Nalbo.dll"), "the old build");
        layout.SwitchCurrent(Installed);
        Directory.CreateDirectory(Data);
        return layout;
    }

    /// <summary>Every path under the root with its link target or size, to tell whether anything changed.</summary>
    private string Snapshot()
    {
        var lines = new List<string>();
        // By default hidden entries are skipped, and on Linux those are the names with a leading
        // dot. Setting the filter to 0 brings them in, so a forgotten ".incoming-" folder counts
        // as a change.
        foreach (var path in Directory.EnumerateFileSystemEntries(Root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(path);
            // FileInfo.Exists is false for a folder, which therefore ends in "/". A link shows its
            // target and a file its length, so the old build's file reads
            // "versions/0.9.0/Nalbo.dll 13".
            lines.Add(Path.GetRelativePath(Root, path) + (info.LinkTarget is { } t ? " -> " + t : info.Exists ? " " + info.Length : "/"));
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// The caller owns the returned rig and has to dispose of it. Data is the same folder on each
    /// call, so a second start within one test finds what the first one stored.
    /// </summary>
    private (TerminalRig Rig, CountingInstaller Installer) Start(HouseServer house, InstallLayout layout, double stallSeconds = 30, bool trustHouseKey = true)
    {
        // Without the key file only the built-in keys count, and the good house's package, signed
        // with the test key, becomes one from an unknown signer.
        var keys = UpdateSigningKeys.Load(trustHouseKey ? HouseServer.SigningKeyFile : null);
        var installer = new CountingInstaller(new LinuxUpdateInstaller(layout, Installed, [], signingKeys: keys));
        // Updates may come from the test domain or from the address the houses listen on, and the
        // certificates made for this run are accepted as roots. The stall time also sets how soon
        // a slow download is given up.
        var update = new UpdateSettings("nalbo.test", ["127.0.0.1"], installer, houses.Certificates.Roots(), stallSeconds);
        var rig = new TerminalRig(house.Url, dataDir: Data, update: update) { Diagnostics = () => house.RecentOutput };
        // Set before the program starts, because the version it reports decides whether the update
        // dialog comes up.
        rig.Platform.Version = Installed;
        rig.StartProgram();
        rig.WaitFor(() => rig.Shown("UpdateButton") && rig.Text("UpdateButton") == "UPDATE NOW", "the update dialog");
        return (rig, installer);
    }

    /// <summary>
    /// Read afresh on each use. Before anything is logged it is empty, so a missing entry fails as
    /// a plain comparison and not as a missing file.
    /// </summary>
    private string UpdateLog => File.Exists(Path.Combine(Data, "update_log.txt")) ? File.ReadAllText(Path.Combine(Data, "update_log.txt"), Encoding.UTF8) : "";

    [Fact]
    public void Update_now_installs_the_new_build_beside_the_old_one_and_restarts_into_it()
    {
        var layout = InstalledBox();
        var (rig, installer) = Start(houses.Good, layout);
        using (rig)
        {
            Assert.Equal("Your version 0.9.0     New version 1.0.0", rig.Text("Version"));
            Assert.Equal("UPDATE REQUIRED", rig.Text("Title"));
            Assert.Equal(UpdateManager.DefaultMessage, rig.Text("Message"));
            Assert.Equal(SceneNames.Splash, rig.Scene);

            rig.ClickWhenReady("UpdateButton");
            // The restart is asked for after the install, so once it is counted the new layout can
            // be checked without further waiting.
            rig.WaitFor(() => installer.Restarts == 1, "the restart into the new build", 30);

            Assert.True(rig.Platform.QuitRequested);
            Assert.Equal(Path.Combine(Root, "versions", "1.0.0"), layout.CurrentFolder());
            // The old build must survive untouched, since it is what the box can go back to if the
            // new one does not come up.
            Assert.Equal("the old build", File.ReadAllText(Path.Combine(layout.VersionFolder(Installed), "Nalbo.dll")));
            Assert.Equal("assets", File.ReadAllText(Path.Combine(layout.VersionFolder("1.0.0"), "Assets", "readme.txt")));
            // The record tells the next start which build is on trial and which one it replaced.
            Assert.Equal(new PendingUpdate(Installed, "1.0.0"), PendingUpdate.Read(layout.Pending));
            // This note of the attempt, new version first, is kept apart from the install root and
            // is what the second start below relies on.
            Assert.StartsWith("1.0.0|0.9.0|", Prefs.GetString(UpdateManager.AttemptKey), StringComparison.Ordinal);
            Assert.Empty(Directory.GetFiles(layout.Versions, ".*"));
            // Only the owner may enter the download folder, so other users on the box cannot swap
            // a package in it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(Data, "update")));
            string log = UpdateLog;
            foreach (string line in new[] { "linux 0.9.0: version 1.0.0 is required (" + houses.Good.UpdateUrl + ")", "downloaded ", "install: version 1.0.0 unpacked into ", "started version 1.0.0: this one closes" })
                Assert.Contains(line, log, StringComparison.Ordinal);
        }

        // The same box started again as 0.9.0 (the new build never came up): the dialog explains.
        File.Delete(layout.Pending);
        // The link goes back to 0.9.0 and the pending record is gone, but the noted attempt
        // "1.0.0|0.9.0|" remains. Still running as 0.9.0, the terminal can tell from it that the
        // update did not finish.
        layout.SwitchCurrent(Installed);
        var (again, _) = Start(houses.Good, layout);
        using (again)
        {
            Assert.Equal("The last update did not finish (this is still version 0.9.0). Click UPDATE NOW to try again.", again.Text("Status"));
            Assert.Contains("still 0.9.0 after an update to 1.0.0 was started", UpdateLog, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The status is compared whole, the log text only in part. Six cases share the status "not a
    /// valid update", so the log is what tells their causes apart. The two lookalike hosts contain
    /// the allowed domain at the start or at the end without belonging to it, which a plain text
    /// search would let through.
    /// </summary>
    public static TheoryData<string, string, string?, string, string> Refusals => new()
    {
        // case, house, the record's url ({url}: the package, {base}: the house's update routes; null keeps it), status, update log
        { "plain http", "good", "{url}", "The update link is not allowed. Please try again later.", "refused the update link http://" },
        { "domain with another after it", "good", "https://nalbo.test.evil.example/Nalbo.tar.gz", "The update link is not allowed. Please try again later.", "refused the update link https://nalbo.test.evil.example/" },
        { "name ending in the domain", "good", "https://evilnalbo.test/Nalbo.tar.gz", "The update link is not allowed. Please try again later.", "refused the update link https://evilnalbo.test/" },
        { "redirect to another host", "good", "{base}redirect?to={away}", "The update link is not allowed. Please try again later.", "download refused: the server sent the download on to https://localhost:" },
        { "missing hash", "good", null, "The update cannot be checked (its checksum is missing). Please try again later.", "has no valid sha256" },
        { "wrong hash", "good", "{base}corrupt/{name}", "The download is damaged. Click RETRY.", "sha256 of the download is " },
        { "stalled download", "good", "{base}stall/{name}", "The download failed (no data for 2 seconds). Check the internet connection and click RETRY.", "The download failed (no data for 2 seconds)" },
        { "dripping download", "good", "{base}drip/{name}", "The download was too slow (0.0 MB in 2 seconds) and was stopped. Check the internet connection and click RETRY.", "download given up: too slow: " },
        { "path escaping its folder", "escaping", null, "The downloaded file is not a valid update. Click RETRY.", "package refused: the entry \"./Assets/../../escaped.txt\" points outside its folder" },
        { "not a .tar.gz", "nottargz", null, "The downloaded file is not a valid update. Click RETRY.", "package refused: the file is not a .tar.gz package" },
        { "no signature", "good", "{base}unsigned/{name}", "The downloaded file is not a valid update. Click RETRY.", "package refused: the package is not signed" },
        { "signed by an unknown key", "good", null, "The downloaded file is not a valid update. Click RETRY.", "package refused: the package's signature is not from a release key" },
        { "expired signature", "good", "{base}expired/{name}", "The downloaded file is not a valid update. Click RETRY.", "package refused: the package's signature expired on " },
        { "signed as an older version", "good", "{base}older/{name}", "The downloaded file is not a valid update. Click RETRY.", "package refused: the package is signed as version 0.0.1, not newer than 0.9.0" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_update_is_shown_and_logged_and_changes_nothing_installed(string what, string houseName, string? url, string status, string logged)
    {
        var house = houses[houseName];
        string packageUrl = house.UpdateUrl!;
        var record = new System.Text.Json.Nodes.JsonObject();
        if (url is not null)
        {
            // The link is cut after its last slash: "a/b.tar.gz" gives the routes "a/" and the
            // name "b.tar.gz", so a case can ask for the same package by a route that spoils it.
            string name = packageUrl[(packageUrl.LastIndexOf('/') + 1)..];
            string routes = packageUrl[..(packageUrl.LastIndexOf('/') + 1)];
            // Dropping five characters removes "https" and leaves "://...", to which "http" is put
            // in front. The redirect target is the same server under the name localhost, which is
            // not an allowed host; it is escaped because it travels as a query value.
            record["url"] = url.Replace("{url}", what == "plain http" ? "http" + packageUrl[5..] : packageUrl, StringComparison.Ordinal)
                .Replace("{base}", routes, StringComparison.Ordinal)
                .Replace("{name}", name, StringComparison.Ordinal)
                .Replace("{away}", Uri.EscapeDataString(packageUrl.Replace("127.0.0.1", "localhost", StringComparison.Ordinal)), StringComparison.Ordinal);
        }
        if (what == "missing hash") record["sha256"] = "";
        // A case with neither a link nor an emptied hash leaves the record alone: its fault lies
        // in the package of the chosen house or in the keys the terminal accepts.
        if (record.Count > 0) house.Control("app-update", record);

        var layout = InstalledBox();
        // Taken before the terminal starts, so that changes made during its start would be noticed
        // as well.
        string before = Snapshot();
        // Two seconds instead of thirty keep the stalled and dripping cases short, and this is the
        // number their messages quote.
        var (rig, installer) = Start(house, layout, stallSeconds: 2, trustHouseKey: what != "signed by an unknown key");
        using (rig)
        {
            rig.ClickWhenReady("UpdateButton");
            // The button turns to RETRY when the attempt is over, so what is checked below is the
            // final state.
            rig.WaitFor(() => rig.Text("UpdateButton") == "RETRY", what + " to be refused", 30);

            Assert.Equal(status, rig.Text("Status"));
            Assert.Equal(AppUpdatePopup.ErrorRed, rig.Find<Engine.Ui.Label>("Status").Style.Color);
            Assert.Contains(logged, UpdateLog, StringComparison.Ordinal);
            Assert.Contains("[AppUpdate] " + status, UpdateLog, StringComparison.Ordinal);
            Assert.Equal(0, installer.Restarts);
            Assert.Equal(before, Snapshot());
            // Snapshot sees only the install root, so the file of the escaping package is also
            // looked for one level above it.
            Assert.False(File.Exists(Path.Combine(_folder, "escaped.txt")));
            string downloads = Path.Combine(Data, "update");
            // The folder itself may stay, but no file in it: a retry must not meet a package that
            // was refused or only half loaded.
            Assert.True(!Directory.Exists(downloads) || Directory.GetFiles(downloads).Length == 0, "a refused download is kept");
            // A refusal does not let the terminal go on with the old version; it stays at the
            // splash scene behind the dialog.
            Assert.Equal(SceneNames.Splash, rig.Scene);
        }
    }
}
