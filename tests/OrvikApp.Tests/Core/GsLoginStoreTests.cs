/*
 * Checks how GS keeps the login as a JSON file and, in memory, as LoginData and SavedLoginJson.
 * CreateGS loads the saved login, so a test puts its file, folder or preference in place first;
 * destroying GS and creating another plays the part of a restart. Failures are logged and leave GS
 * usable: a bad file gives empty credentials, and a failed save still keeps the new ones in
 * memory.
 */
using Engine.Storage;
using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

public sealed class GsLoginStoreTests : IDisposable
{
    private readonly SessionHost _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Saved_login_is_compact_json_readable_only_by_the_user_and_loads_back()
    {
        var gs = _s.CreateGS();
        gs.SaveLoginData("1234567890", "tok-\"quoted\"-secret");

        string text = File.ReadAllText(_s.LoginFile);
        Assert.Equal("{\"email\":\"1234567890\",\"token\":\"tok-\\u0022quoted\\u0022-secret\"}", text);
        Assert.Equal(text, gs.SavedLoginJson);
        // Windows has no Unix file modes. Elsewhere the expected mode is 600, read and write for
        // the owner alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_s.LoginFile));

        // Needed before the next CreateGS, since a second GS removes itself while the first is
        // alive.
        Engine.Scenes.Objects.Destroy(gs.gameObject);
        var again = _s.CreateGS();
        Assert.Equal("1234567890", again.LoginData.email);
        Assert.Equal("tok-\"quoted\"-secret", again.LoginData.token);
        Assert.Equal(text, again.SavedLoginJson);
    }

    [Fact]
    public void Token_copies_left_by_killed_writes_are_removed_at_start()
    {
        const string secret = "tok-left-behind";
        string folder = Path.GetDirectoryName(_s.LoginFile)!;
        Directory.CreateDirectory(folder);
        // The leftovers must exist before CreateGS, because the cleanup runs at start. The names
        // come with and without a number, and both forms have to be removed.
        foreach (var name in new[] { ".login.json.3117.tmp", ".login.json.90210.tmp", ".login.json.tmp" })
            File.WriteAllText(Path.Combine(folder, name), "{\"email\":\"a\",\"token\":\"" + secret + "\"}");

        var gs = _s.CreateGS();
        gs.SaveLoginData("1234567890", secret);
        gs.SaveLoginData("1234567890", secret);

        // Searches contents instead of names, so a copy of the token left in this folder by the
        // two saves above would be found under any name.
        var holders = Directory.GetFiles(folder).Where(f => File.ReadAllText(f).Contains(secret, StringComparison.Ordinal));
        Assert.Equal([_s.LoginFile], holders);
    }

    [Fact]
    public void Saving_over_an_open_file_tightens_its_mode()
    {
        if (OperatingSystem.IsWindows()) return;
        _s.WriteLogin("{\"email\":\"old\",\"token\":\"old\"}");
        // This is mode 644, readable by everyone. A save that kept the mode of the existing file
        // would leave the token exposed, so the result must be 600.
        File.SetUnixFileMode(_s.LoginFile, (UnixFileMode)0b110_100_100);
        _s.CreateGS().SaveLoginData("new", "new-token");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_s.LoginFile));
    }

    /// <summary>
    /// A missing or null key becomes an empty string, and extra keys or another order do no harm.
    /// SavedLoginJson keeps the text as it was read, not a rewritten form.
    /// </summary>
    [Theory]
    [InlineData("{\"token\":\"t1\",\"email\":\"e1\",\"extra\":1}", "e1", "t1")]
    [InlineData("{\"token\":\"t1\"}", "", "t1")]
    [InlineData("{}", "", "")]
    [InlineData("{\"email\":null,\"token\":\"t1\"}", "", "t1")]
    public void Any_object_with_the_keys_is_accepted(string json, string email, string token)
    {
        _s.WriteLogin(json);
        var gs = _s.CreateGS();
        Assert.Equal(email, gs.LoginData.email);
        Assert.Equal(token, gs.LoginData.token);
        Assert.Equal(json, gs.SavedLoginJson);
    }

    /// <summary>
    /// Covers broken text, an empty file, valid JSON of the wrong shape, a token of the wrong type
    /// and a file cut short. The login is rejected as a whole: with a token of 42 the valid email
    /// "e" is dropped too.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[\"a\"]")]
    [InlineData("{\"email\":\"e\",\"token\":42}")]
    [InlineData("{\"email\":\"e\",\"token\":\"trunc")]
    public void Corrupt_file_starts_without_a_session_and_stays_on_disk(string json)
    {
        _s.WriteLogin(json);
        // Set to show that a bad file does not lead GS back to the old preference, which is
        // removed as well.
        Prefs.SetString(PrefsKeys.LegacyToken, "legacy");
        var gs = _s.CreateGS();

        Assert.Equal("", gs.SavedLoginJson);
        Assert.Equal("", gs.LoginData.token);
        Assert.Equal("", gs.LoginData.email);
        Assert.True(File.Exists(_s.LoginFile));
        Assert.False(Prefs.HasKey(PrefsKeys.LegacyToken));
        Assert.True(_s.DevLogged("FAILED TO LOAD LOGIN DATA FROM LOCAL STORAGE: "));
        Assert.True(_s.DevLogged("No saved login data found. Credentials cleared from memory."));
    }

    [Fact]
    public void Unreadable_file_starts_without_a_session()
    {
        Directory.CreateDirectory(_s.LoginFile); // a folder where the file should be
        var gs = _s.CreateGS();
        Assert.Equal("", gs.SavedLoginJson);
        Assert.Equal("", gs.LoginData.token);
        gs.SaveLoginData("1234567890", "secret-token"); // cannot replace a folder: logged, kept in memory
        Assert.Equal("secret-token", gs.LoginData.token);
        Assert.True(_s.DevLogged("FAILED TO SAVE LOGIN DATA TO LOCAL STORAGE: "));
    }

    [Fact]
    public void Unwritable_data_folder_keeps_the_session_in_memory()
    {
        string blocker = _s.Folder("blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        // A folder cannot be created beneath a plain file, so the save fails whatever rights the
        // user has.
        _s.Platform.PersistentDataPath = Path.Combine(blocker, "data");
        var gs = _s.CreateGS();

        gs.SaveLoginData("1234567890", "secret-token");

        Assert.Equal("secret-token", gs.LoginData.token);
        // The JSON is kept in memory although nothing reached the disk, and the success line must
        // not be logged.
        Assert.NotEqual("", gs.SavedLoginJson);
        Assert.True(_s.DevLogged("FAILED TO SAVE LOGIN DATA TO LOCAL STORAGE: "));
        Assert.False(_s.DevLogged("LOGIN DATA SAVED TO LOCAL STORAGE"));
    }

    [Fact]
    public void Clear_forgets_memory_file_and_legacy_preference()
    {
        var gs = _s.CreateGS();
        gs.SaveLoginData("1234567890", "secret-token");
        // Set after the save, so ClearLoginData is the call that has to remove it.
        Prefs.SetString(PrefsKeys.LegacyToken, "legacy");

        gs.ClearLoginData();

        Assert.False(File.Exists(_s.LoginFile));
        Assert.Equal("", gs.SavedLoginJson);
        Assert.Equal("", gs.LoginData.token);
        Assert.Equal("", gs.LoginData.email);
        Assert.False(Prefs.HasKey(PrefsKeys.LegacyToken));
        Assert.True(_s.DevLogged("LOGIN DATA DELETED FROM LOCAL STORAGE: " + _s.LoginFile));
    }

    [Fact]
    public void The_token_is_never_logged()
    {
        const string token = "eyJhbGciOiJIUzI1NiJ9.c2VjcmV0LXBheWxvYWQ.sig-secret-zz";
        // The 401 makes the run cover saving, loading, connecting, validating and logging out, the
        // steps in which the token is handled.
        _s.ProfileReply(401, "{\"message\":\"Unauthorized\"}");
        var gs = _s.CreateGS();
        gs.SaveLoginData("1234567890", token);
        Engine.Scenes.Objects.Destroy(gs.gameObject);
        gs = _s.CreateGS();
        gs.ConnectGlobalSocket();
        Assert.True(_s.Pump(() => gs.HasExecutedForceLogout));

        // Looks for the end of the token only, so a line that shows a shortened form with this
        // tail is caught too.
        Assert.DoesNotContain(_s.DevLog, l => l.Contains("sig-secret-zz", StringComparison.Ordinal));
        Assert.DoesNotContain(_s.SessionLog, l => l.Contains("sig-secret-zz", StringComparison.Ordinal));
        Assert.DoesNotContain("sig-secret-zz", File.ReadAllText(_s.SessionLogFile));
        Assert.False(File.Exists(_s.LoginFile));
    }
}
