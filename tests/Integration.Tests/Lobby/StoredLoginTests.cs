/*
 * Starts terminals on login files that are corrupt, unknown to the house or unreadable, and on
 * data folders that cannot be written. In each case the terminal must reach a usable state, which
 * most tests prove by logging in through the page afterwards. The file has to be prepared before
 * Start, because the stored login is read at start. Tests that depend on file permissions are
 * skippable and restore the permissions in a finally block.
 */
using OrvikApp.Core;

namespace Integration.Tests.Lobby;

/// <summary>What the terminal makes of a stored login it cannot use, and of a data folder it cannot write.</summary>
[Collection("Lobby house")]
public sealed class StoredLoginTests(PersistentHouseServer house)
{
    /// <summary>
    /// Each test disposes the rig it gets; a null dataDir leaves the choice of folder to the rig.
    /// </summary>
    private TerminalRig NewRig(string? dataDir = null) =>
        new(house.Url, dataDir) { Diagnostics = () => "house output:\n" + house.RecentOutput };

    /// <summary>The terminal is still usable: a login through the page opens the lobby.</summary>
    private static void LogInWorks(TerminalRig rig)
    {
        rig.LogIn(HouseServer.AllGamesAccount, HouseServer.DemoPassword);
        rig.WaitForLobby(HouseServer.AllGamesAccount);
    }

    /// <summary>
    /// The cases differ in how they fail: some are not JSON, one is a valid array instead of an
    /// object, one has a number and an object where text belongs, and the last lacks its closing
    /// brace.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[\"NB10000001\",\"token\"]")]
    [InlineData("{\"email\":1,\"token\":{\"a\":2}}")]
    [InlineData("\u0000\u0001\u00ff garbage")]
    [InlineData("{\"email\":\"NB10000001\",\"token\":\"abc\"")]
    public void A_corrupt_login_json_shows_the_login_page_and_is_left_on_disk(string content)
    {
        using var rig = NewRig();
        File.WriteAllText(rig.LoginFile, content);
        rig.Start();

        rig.WaitFor(() => rig.LoginPageShown, "the login page");
        Assert.True(rig.DevLogged("FAILED TO LOAD LOGIN DATA FROM LOCAL STORAGE: "));
        // The bad file must survive the start unchanged; only a later successful login replaces
        // it.
        Assert.Equal(content, File.ReadAllText(rig.LoginFile));
        Assert.Equal("", rig.Gs.SavedLoginJson);

        LogInWorks(rig);
        // After the login the same file must parse again and hold the token of the running
        // session.
        Assert.True(BackendJson.TryParse<LoginData>(File.ReadAllText(rig.LoginFile), out var stored, out _));
        Assert.Equal(rig.Gs.LoginData.token, stored.token);
    }

    [Fact]
    public void A_stored_token_the_house_does_not_know_ends_in_the_login_page()
    {
        using var rig = NewRig();
        // The file itself is well formed, so loading succeeds and the refusal comes from the
        // house.
        rig.StoreLogin(HouseServer.AllGamesAccount, "0123456789abcdef0123456789abcdef");
        rig.Start();

        rig.WaitFor(() => rig.LoginPageShown && !rig.Shown("LoadingOverlay"), "the login page");
        Assert.True(rig.SessionLogged("401 on authenticated call - session no longer valid."));
        // Unlike a corrupt file, a login the house has refused is deleted, so the next start does
        // not try it again.
        Assert.False(File.Exists(rig.LoginFile));
        LogInWorks(rig);
    }

    // File modes do not stop root (CI runs as root): ./test runs this with every capability dropped.
    [SkippableFact]
    [Trait("Category", Tools.Unprivileged)]
    public void An_unreadable_login_json_shows_the_login_page()
    {
        Tools.RequireFileModes();
        using var rig = NewRig();
        rig.StoreLogin(HouseServer.AllGamesAccount, "0123456789abcdef0123456789abcdef");
        // Permissions are taken away only after StoreLogin has written the file.
        File.SetUnixFileMode(rig.LoginFile, UnixFileMode.None);
        try
        {
            rig.Start();
            rig.WaitFor(() => rig.LoginPageShown, "the login page");
            Assert.True(rig.DevLogged("FAILED TO LOAD LOGIN DATA FROM LOCAL STORAGE: "));
            // Existence can be checked without read permission on the file, so this shows the
            // terminal did not delete what it could not read.
            Assert.True(File.Exists(rig.LoginFile));
        }
        finally
        {
            // This runs before the rig is disposed, so the rig's own cleanup finds a file with
            // normal permissions.
            File.SetUnixFileMode(rig.LoginFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    public enum Unwritable
    {
        /// <summary>The folder's path runs through a plain file: nothing can be created there, not even by root.</summary>
        PathThroughAFile,

        /// <summary>A folder without write permission (not for root).</summary>
        ReadOnlyFolder,
    }

    [Theory]
    [InlineData(Unwritable.PathThroughAFile)]
    public void With_an_unwritable_data_folder_the_session_works_until_the_end_and_the_next_start_shows_the_login_page(Unwritable how) =>
        UnwritableDataFolder(how);

    [SkippableFact]
    [Trait("Category", Tools.Unprivileged)]
    public void With_a_read_only_data_folder_the_session_works_until_the_end_and_the_next_start_shows_the_login_page()
    {
        Tools.RequireFileModes();
        UnwritableDataFolder(Unwritable.ReadOnlyFolder);
    }

    /// <summary>
    /// Shared by both unwritable cases: the first rig logs in and works without storing anything,
    /// then a second rig on the same folder must ask for a login again.
    /// </summary>
    private void UnwritableDataFolder(Unwritable how)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "nalbo-unwritable-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        string dataDir;
        if (how == Unwritable.PathThroughAFile)
        {
            File.WriteAllText(Path.Combine(scratch, "blocker"), "");
            // A path below a plain file cannot be created, so every write fails whatever rights
            // the user has.
            dataDir = Path.Combine(scratch, "blocker", "data");
        }
        else
        {
            dataDir = Path.Combine(scratch, "data");
            Directory.CreateDirectory(dataDir);
            // Read and execute keep the folder listable and reachable; only creating files in it
            // is denied.
            File.SetUnixFileMode(dataDir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        try
        {
            using (var rig = NewRig(dataDir))
            {
                rig.Start();
                LogInWorks(rig);
                // Both the login file and the game log must report their failed writes, while the
                // login itself still succeeds.
                Assert.True(rig.DevLogged("FAILED TO SAVE LOGIN DATA TO LOCAL STORAGE: "));
                Assert.True(rig.DevLogged("GameLog write failed"));
                Assert.False(File.Exists(rig.LoginFile));
                rig.WaitFor(() => rig.Gs.IsGlobalSocketConnected, "the global connection");
                // The session lives on in memory: the next check still passes.
                int checks = rig.DevLogCount("Session validation OK.");
                // Moving the clock just past the cooldown makes the next check due without
                // waiting; comparing with the earlier count proves that a new check ran.
                rig.AdvanceClock(GS.SessionValidationCooldown + 1);
                rig.WaitFor(() => rig.DevLogCount("Session validation OK.") > checks, "a session check");
                Assert.True(rig.LobbyShown);
            }
            // The first rig is disposed by now, so nothing it held in memory can help this one.
            using (var next = NewRig(dataDir))
            {
                next.Start();
                next.WaitFor(() => next.LoginPageShown, "the login page on the next start");
            }
        }
        finally
        {
            // Only the read-only case has a real folder to restore; in the other case dataDir does
            // not exist and setting its mode would throw.
            if (how == Unwritable.ReadOnlyFolder) File.SetUnixFileMode(dataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(scratch, recursive: true);
        }
    }
}
