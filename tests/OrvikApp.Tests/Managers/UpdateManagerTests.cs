/*
 * Runs the update flow from the settings reply to the start of an installer without touching the
 * network or the system. A typical test fakes the settings and the package, builds a manager for
 * one platform, waits for the gate, presses the button and polls the dialog's texts until they
 * reach the expected state. The installer fakes read the stored attempt at the moment they are
 * called, which proves the order of recording and starting. What the manager remembers for a run
 * is static, so it is reset before each test.
 */
using System.Net;
using System.Security.Cryptography;
using Engine.Scenes;
using Engine.Storage;
using Engine.Ui;
using OrvikApp.Interfaces;
using OrvikApp.Managers;
using OrvikApp.Tests.Core;

namespace OrvikApp.Tests.Managers;

/// <summary>
/// The update manager's decisions on each platform, with the backend, the download and the system
/// calls faked: what the dialog shows, what is started, and what is recorded first.
/// </summary>
public sealed class UpdateManagerTests : IDisposable
{
    private const string SettingsUrl = SessionHost.Url + "api/app-settings";
    private static readonly byte[] _package = RandomNumberGenerator.GetBytes(50_000);
    /// <summary>
    /// Must stay below _package, because static fields are initialised in the order they are
    /// written. The result is upper-case hex.
    /// </summary>
    private static readonly string _hash = Convert.ToHexString(SHA256.HashData(_package));

    private readonly SessionHost _s = new();
    private readonly FakeInstaller _installer = new();
    private readonly FakeAndroid _android = new();
    private int _continued;
    private int _splashLoads;

    public UpdateManagerTests()
    {
        // Coarse frames of 0.05 s keep long waits cheap: 61 s takes about 1220 frames.
        _s.Host.FrameSeconds = 0.05f;
        _s.Bind();
        _s.Platform.Version = "1.0.0";
        // The archive that the fake reports belongs to this app by default. A test that wants a
        // foreign package changes the name.
        _android.PackageName = _s.Platform.Identifier;
        AppVersion.ProductDomain = "nalbo.test";
        // Without this, a version that an earlier test had dealt with could let the gate through
        // here.
        UpdateManager.ResetRun();
        // The start scene is only a counter, so a return to the start can be seen without building
        // that scene.
        SceneManager.Register(UpdateManager.StartScene, () => _splashLoads++);
    }

    public void Dispose()
    {
        _s.Dispose();
    }

    /// <summary>
    /// Builds the manager on an inactive object, because a component added to an active one starts
    /// at once and would do so before the fakes are in place. It is switched on only when the
    /// template, platform, installer, download handler and Android fake are set.
    /// </summary>
    private UpdateManager Manager(string platform)
    {
        var go = new GameObject("UpdateManager");
        go.SetActive(false);
        var manager = go.AddComponent<UpdateManager>();
        manager.appUpdatePopupTemplate = AppUpdatePopup.Template;
        manager._platformKey = platform;
        manager._installer = _installer;
        manager._downloadHandler = _s.Http;
        manager.AndroidSystem = _android;
        go.SetActive(true);
        // Handed over as a function and not as a value: the fakes look up the attempt when they
        // are called, long after this line has run.
        _installer.Prefs = () => Prefs.GetString(UpdateManager.AttemptKey);
        _android.Prefs = _installer.Prefs;
        return manager;
    }

    /// <summary>
    /// Answers the settings request with a single app_update entry. A later call takes the place of
    /// an earlier one, which the lobby test uses to publish a new version. The values are put into
    /// the JSON without escaping, so they must not hold quotes or backslashes.
    /// </summary>
    private void Settings(string platform, string version, string url, string sha256 = "", string args = "") =>
        _s.Http.Respond("GET", SettingsUrl, 200,
            "{\"data\":[{\"name\":\"app_update\",\"type\":\"" + platform + "\",\"value\":{\"version\":\"" + version + "\",\"url\":\"" + url
            + "\",\"sha256\":\"" + sha256 + "\",\"args\":\"" + args + "\"}}]}");

    /// <summary>
    /// Builds a fresh response for each request, since a response and its content can be disposed
    /// after use.
    /// </summary>
    private void ServePackage(string url) =>
        _s.Http.Respond("GET", url, _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(_package) });

    /// <summary>
    /// Returns true when an update blocks the start. The check needs frames to move on, so the host
    /// is pumped until the task ends. A faulted or cancelled task also ends the wait and counts as
    /// false.
    /// </summary>
    private bool Gate()
    {
        var gate = UpdateManager.GateAsync(SessionHost.Url, () => _continued++);
        Assert.True(_s.Pump(() => gate.IsCompleted), "the gate did not answer");
        return gate.IsCompletedSuccessfully && gate.Result;
    }

    /// <summary>
    /// Looks the label up anew at each read and gives an empty text when there is no dialog, so a
    /// pump can poll it at any time.
    /// </summary>
    private string Status => _s.Host.Ui.Find<Label>("Status")?.Text ?? "";
    private string ButtonText => _s.Host.Ui.Find<Button>("UpdateButton")?.Text ?? "";

    [Fact]
    public void Windows_checks_the_setup_records_the_attempt_and_starts_it_with_split_arguments()
    {
        const string url = "https://nalbo.test/apks/OrvikSetup.exe";
        // The settings give the hash in lower case while _hash is upper case, so the check must
        // not depend on the case.
        Settings("windows", "2.0.0", url, _hash.ToLowerInvariant());
        ServePackage(url);
        var manager = Manager("windows");
        Assert.True(Gate());
        Assert.Equal("UPDATE NOW", ButtonText);

        manager.OnUpdateNow();
        manager.OnUpdateNow(); // a second press while the download runs does nothing
        // RETRY ends the wait as well. A failed download then fails at the next check of the
        // setups instead of running into the time limit.
        Assert.True(_s.Pump(() => _installer.Setups.Count > 0 || ButtonText == "RETRY", 10), Status);

        var (path, arguments, attemptThen) = Assert.Single(_installer.Setups);
        Assert.EndsWith(UpdateManager.WindowsSetupName, path, StringComparison.Ordinal);
        Assert.Equal(_package, File.ReadAllBytes(path));
        // The settings carry no args in this test, so these four come from the manager, as
        // separate items and not as one string.
        Assert.Equal(["/SILENT", "/SP-", "/SUPPRESSMSGBOXES", "/NORESTART"], arguments);
        // The record starts with the new version and the installed one. It was read inside
        // StartSetup, so it was stored before the setup was started.
        Assert.StartsWith("2.0.0|1.0.0|", attemptThen, StringComparison.Ordinal);
        Assert.True(_s.Platform.QuitRequested);
        Assert.Equal(1, _s.Requests(url));
    }

    // Each case: what the system answers, the status shown, the button.
    [Theory]
    [InlineData("store", "Update the game in Google Play, then open it again.", "UPDATE NOW")]
    [InlineData("other package", "The downloaded file is not a Nalbo update. Please try again later.", "RETRY")]
    [InlineData("unreadable", "The downloaded file is not a valid update. Tap RETRY.", "RETRY")]
    [InlineData("same version", "The new version is not ready for download yet. You can keep playing for now.", "CONTINUE")]
    [InlineData("no permission", "Allow Nalbo to install its update: tap ALLOW, switch on \"Allow from this source\", then come back.", "ALLOW")]
    [InlineData("installs", "Tap INSTALL in Android's window. The game opens again with the new version.", "INSTALL")]
    public void Android_follows_what_the_system_says(string system, string status, string button)
    {
        const string url = "https://cdn.nalbo.test/apks/Orvik.apk";
        Settings("android", "2.0.0", url, _hash);
        ServePackage(url);
        // Each case turns at most one answer bad and leaves the others good, so the result can be
        // traced to that answer. For "same version" the archive reports 1.0.0, the installed
        // version, although the settings promise 2.0.0.
        _android.FromStore = system == "store";
        _android.Readable = system != "unreadable";
        _android.PackageName = system == "other package" ? "com.other.app" : _s.Platform.Identifier;
        _android.VersionName = system == "same version" ? "1.0.0" : "2.0.0";
        _android.MayInstall = system != "no permission";
        var manager = Manager("android");
        Assert.True(Gate());

        manager.OnUpdateNow();
        Assert.True(_s.Pump(() => ButtonText == button && Status == status, 10), $"{system}: \"{Status}\" / {ButtonText}");
        // Only the "installs" case may get as far as opening the installer.
        Assert.Equal(system == "installs" ? 1 : 0, _android.Installers.Count);
        if (system == "installs") Assert.StartsWith("2.0.0|1.0.0|", _android.Installers[0].AttemptThen, StringComparison.Ordinal);
    }

    [Fact]
    public void Android_opens_the_installer_by_itself_when_the_player_comes_back_with_the_permission()
    {
        const string url = "https://nalbo.test/apks/Orvik.apk";
        Settings("android", "2.0.0", url, _hash);
        ServePackage(url);
        _android.MayInstall = false;
        var manager = Manager("android");
        Assert.True(Gate());
        manager.OnUpdateNow();
        Assert.True(_s.Pump(() => ButtonText == "ALLOW", 10), Status);
        // If the button does not take the click yet, ClickLater keeps trying. The || stops after
        // the first click that lands, so the permission screen is opened once.
        Assert.True(_s.Host.Click("UpdateButton") || ClickLater());
        Assert.Equal(1, _android.PermissionScreens);

        _android.MayInstall = true;
        // Losing and regaining focus is how the game sees the player go to the settings and come
        // back. No button is pressed after it, so the installer must be opened by the manager
        // itself.
        Engine.Hosting.GameLoop.NotifyFocus(false);
        Engine.Hosting.GameLoop.NotifyFocus(true);
        _s.Step();
        Assert.Single(_android.Installers);
        Assert.Equal("INSTALL", ButtonText);
    }

    private bool ClickLater() => _s.Pump(() => _s.Host.Click("UpdateButton"), 3);

    [Fact]
    public void Continue_lets_the_start_go_on_and_the_same_version_does_not_block_again_this_run()
    {
        const string url = "https://nalbo.test/apks/Orvik.apk";
        Settings("android", "2.0.0", url, _hash);
        ServePackage(url);
        // The download holds the installed version and not the promised one. Installing it would
        // change nothing, so the dialog offers CONTINUE.
        _android.VersionName = "1.0.0";
        var manager = Manager("android");
        Assert.True(Gate());
        manager.OnUpdateNow();
        Assert.True(_s.Pump(() => ButtonText == "CONTINUE", 10), Status);

        manager.Continue();
        Assert.Equal(1, _continued);
        Assert.False(UpdateManager.IsBlocking);
        // The settings still ask for 2.0.0, but Continue has let that version pass for this run,
        // so a second gate does not block.
        Assert.False(Gate());
    }

    [Fact]
    public void Being_up_to_date_is_logged_as_information_and_a_failed_check_as_a_warning()
    {
        Settings("linux", "1.0.0", "");
        Manager("linux");
        Assert.False(Gate());
        Assert.Contains("Info: [AppUpdate] linux 1.0.0: no update required", _s.DevLog);
        Assert.Contains("[AppUpdate] linux 1.0.0: no update required", File.ReadAllText(UpdateLog.FilePath!), StringComparison.Ordinal);

        // Begins a new run so that the failing check below is counted as check 1 again.
        UpdateManager.ResetRun();
        // A 503 says nothing about the version. The gate must let the start go on and leave a
        // warning.
        _s.Http.Respond("GET", SettingsUrl, 503, "{}");
        Manager("linux");
        Assert.False(Gate());
        Assert.Contains(_s.DevLog, l => l.StartsWith("Warning: [AppUpdate] check 1 failed: 503", StringComparison.Ordinal));
    }

    [Fact]
    public void Arriving_in_the_lobby_a_minute_later_checks_again_and_goes_back_to_the_start_when_behind()
    {
        Settings("linux", "1.0.0", "");
        Manager("linux");
        Assert.False(Gate());

        Settings("linux", "2.0.0", "https://nalbo.test/p.tar.gz", _hash);
        SceneManager.LoadScene("Dash");
        _s.Step(3);
        Assert.Equal(0, _splashLoads); // too soon after the start check

        // One second more than a minute since the start check. The next arrival may ask again,
        // finds 2.0.0 against the installed 1.0.0 and loads the start scene.
        _s.StepSeconds(61f);
        SceneManager.LoadScene("Dash");
        Assert.True(_s.Pump(() => _splashLoads == 1, 5));
        Assert.True(_installer.Confirmed >= 1, "reaching the lobby keeps this build");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_dialog_copes_with_a_template_missing_its_bar_or_panel(bool withoutBar, bool withoutPanel)
    {
        var owner = new GameObject("Owner");
        // Takes the real template and cuts parts out of it. The calls below must all run without
        // throwing, whichever part is gone.
        var popup = AppUpdatePopup.Create(() =>
        {
            var t = AppUpdatePopup.Template();
            if (withoutBar) t.Q<Element>("Pregressbar")!.RemoveFromHierarchy();
            if (withoutPanel) t.Q<Element>("PopUp")!.RemoveFromHierarchy();
            return t;
        }, owner);
        popup.SetInfo("UPDATE REQUIRED", "m", "v");
        popup.SetStatus("s", error: true);
        popup.SetProgress(0.5f);
        popup.SetButton("WAIT", null);
        _s.Step();

        // Progress can show only when both the bar and the panel are there. Without the panel the
        // status label is missing too, but without the bar the status and the button go on
        // working.
        Assert.Equal(!withoutBar && !withoutPanel, popup.ProgressVisible);
        Assert.Equal(withoutPanel ? null : "s", popup.StatusLabel?.Text);
        if (!withoutPanel)
        {
            Assert.Equal("WAIT", popup.UpdateButton!.Text);
            // A null action leaves the text on the button but makes it impossible to press.
            Assert.False(popup.UpdateButton.Interactable);
            Assert.Equal(AppUpdatePopup.ErrorRed, popup.StatusLabel!.Style.Color);
        }
    }

    private sealed class FakeInstaller : IUpdateInstaller
    {
        public Func<string> Prefs { get; set; } = () => "";
        public List<(string Path, IReadOnlyList<string> Arguments, string AttemptThen)> Setups { get; } = [];
        public int Confirmed { get; private set; }

        /// <summary>
        /// Always reports failure, so a test that came here by mistake would not pass as a
        /// successful install.
        /// </summary>
        public UpdateInstallResult Install(string packagePath, string expectedSha256, string installedVersion) =>
            new(UpdateInstallStatus.Failed, "not in this test");

        public bool Restart() => false;

        public void ConfirmStarted() => Confirmed++;

        public bool StartSetup(string path, IReadOnlyList<string> arguments)
        {
            // Prefs() is called here, so the entry keeps what was stored when the setup was
            // started and not what is stored when the test looks.
            Setups.Add((path, arguments, Prefs()));
            return true;
        }
    }

    /// <summary>
    /// The defaults describe a phone on which everything works: not installed from the store, a
    /// readable archive with version 2.0.0 and the permission given. A test changes only the answer
    /// it is about.
    /// </summary>
    private sealed class FakeAndroid : IAndroidSystem
    {
        public Func<string> Prefs { get; set; } = () => "";
        public bool FromStore { get; set; }
        public bool Readable { get; set; } = true;
        public string PackageName { get; set; } = "";
        public string VersionName { get; set; } = "2.0.0";
        public bool MayInstall { get; set; } = true;
        public int PermissionScreens { get; private set; }
        public List<(string Path, string AttemptThen)> Installers { get; } = [];

        public bool InstalledFromPlayStore() => FromStore;

        public void OpenPlayStore() { }

        public bool CanInstallPackages() => MayInstall;

        /// <summary>
        /// Counts the visit but does not grant anything. The test sets MayInstall itself to play
        /// the player's choice.
        /// </summary>
        public void OpenInstallPermissionSettings() => PermissionScreens++;

        /// <summary>
        /// Ignores the path, because the served package is random bytes and no real archive. Both
        /// names are filled in even when the result is false.
        /// </summary>
        public bool ReadArchive(string path, out string packageName, out string versionName)
        {
            packageName = PackageName;
            versionName = VersionName;
            return Readable;
        }

        public bool OpenInstaller(string path, string authority)
        {
            Installers.Add((path, Prefs()));
            return true;
        }
    }
}
