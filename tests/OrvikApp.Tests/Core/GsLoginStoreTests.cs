/*
 * Checks how GS keeps the email and token on disk and in memory: what SaveLoginData writes, what a
 * new GS reads, and what ClearLoginData removes. A restart is played by destroying the GS object
 * and creating another on the same SessionHost, so both use the same LoginFile. A file that cannot
 * be read or written must not stop GS: the failure is logged, a failed load starts with empty
 * strings, and a failed save still keeps the login in memory. Test files are put in place before
 * CreateGS, because the login is loaded there.
 */
using Engine.Storage;
using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

public sealed class GsLoginStoreTests : IDisposable
{
    private readonly SessionHost m_S = new();

    public void Dispose() => m_S.Dispose();

    [Fact]
    public void Saved_login_is_compact_json_readable_only_by_the_user_and_loads_back()
    {
        var gs = m_S.CreateGS();
        gs.SaveLoginData("1234567890", "tok-\"quoted\"-secret");

        string text = File.ReadAllText(m_S.LoginFile);
        Assert.Equal("{\"email\":\"1234567890\",\"token\":\"tok-\\u0022quoted\\u0022-secret\"}", text);
        Assert.Equal(text, gs.SavedLoginJson);
        // Unix file modes are not supported on Windows, where this call would throw.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(m_S.LoginFile));

        Engine.Scenes.Objects.Destroy(gs.gameObject);
        var again = m_S.CreateGS();
        Assert.Equal("1234567890", again.LoginData.email);
        Assert.Equal("tok-\"quoted\"-secret", again.LoginData.token);
        Assert.Equal(text, again.SavedLoginJson);
    }

    [Fact]
    public void Token_copies_left_by_killed_writes_are_removed_at_start()
    {
        const string secret = "tok-left-behind";
        string folder = Path.GetDirectoryName(m_S.LoginFile)!;
        Directory.CreateDirectory(folder);
        // Two names with different numbers and one without, so the clean-up cannot pass by
        // matching a single fixed name. Each file holds the token, as a write cut off before its
        // rename would leave it.
        foreach (var name in new[] { ".login.json.3117.tmp", ".login.json.90210.tmp", ".login.json.tmp" })
            File.WriteAllText(Path.Combine(folder, name), "{\"email\":\"a\",\"token\":\"" + secret + "\"}");

        var gs = m_S.CreateGS();
        gs.SaveLoginData("1234567890", secret);
        gs.SaveLoginData("1234567890", secret);

        // Searches the contents and not the names, so a copy left by the two saves above is caught
        // under any name in this folder.
        var holders = Directory.GetFiles(folder).Where(f => File.ReadAllText(f).Contains(secret, StringComparison.Ordinal));
        Assert.Equal([m_S.LoginFile], holders);
    }

    [Fact]
    public void Saving_over_an_open_file_tightens_its_mode()
    {
        if (OperatingSystem.IsWindows()) return;
        m_S.WriteLogin("{\"email\":\"old\",\"token\":\"old\"}");
        // The bits are rw-r--r--: the group and others may read. The save must not carry this mode
        // over from the file it replaces.
        File.SetUnixFileMode(m_S.LoginFile, (UnixFileMode)0b110_100_100);
        m_S.CreateGS().SaveLoginData("new", "new-token");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(m_S.LoginFile));
    }

    /// <summary>
    /// Key order is free, extra keys are ignored, and a missing or null value becomes an empty
    /// string. SavedLoginJson keeps the text as it was read, not a rewritten form.
    /// </summary>
    [Theory]
    [InlineData("{\"token\":\"t1\",\"email\":\"e1\",\"extra\":1}", "e1", "t1")]
    [InlineData("{\"token\":\"t1\"}", "", "t1")]
    [InlineData("{}", "", "")]
    [InlineData("{\"email\":null,\"token\":\"t1\"}", "", "t1")]
    public void Any_object_with_the_keys_is_accepted(string json, string email, string token)
    {
        m_S.WriteLogin(json);
        var gs = m_S.CreateGS();
        Assert.Equal(email, gs.LoginData.email);
        Assert.Equal(token, gs.LoginData.token);
        Assert.Equal(json, gs.SavedLoginJson);
    }

    /// <summary>
    /// Each case fails as a whole: the root must be an object and the token a string, so the valid
    /// email beside the number 42 is dropped too.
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
        m_S.WriteLogin(json);
        // Planted to show that an old token does not stand in for the broken file: the token stays
        // empty and the key is removed.
        Prefs.SetString(PrefsKeys.LegacyToken, "legacy");
        var gs = m_S.CreateGS();

        Assert.Equal("", gs.SavedLoginJson);
        Assert.Equal("", gs.LoginData.token);
        Assert.Equal("", gs.LoginData.email);
        Assert.True(File.Exists(m_S.LoginFile));
        Assert.False(Prefs.HasKey(PrefsKeys.LegacyToken));
        Assert.True(m_S.DevLogged("FAILED TO LOAD LOGIN DATA FROM LOCAL STORAGE: "));
        Assert.True(m_S.DevLogged("No saved login data found. Credentials cleared from memory."));
    }

    [Fact]
    public void Unreadable_file_starts_without_a_session()
    {
        Directory.CreateDirectory(m_S.LoginFile); // a folder where the file should be
        var gs = m_S.CreateGS();
        Assert.Equal("", gs.SavedLoginJson);
        Assert.Equal("", gs.LoginData.token);
        gs.SaveLoginData("1234567890", "secret-token"); // cannot replace a folder: logged, kept in memory
        Assert.Equal("secret-token", gs.LoginData.token);
        Assert.True(m_S.DevLogged("FAILED TO SAVE LOGIN DATA TO LOCAL STORAGE: "));
    }

    [Fact]
    public void Unwritable_data_folder_keeps_the_session_in_memory()
    {
        string blocker = m_S.Folder("blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        // The data path lies below a regular file, so the folder cannot be created whatever rights
        // the test runs with.
        m_S.Platform.PersistentDataPath = Path.Combine(blocker, "data");
        var gs = m_S.CreateGS();

        gs.SaveLoginData("1234567890", "secret-token");

        Assert.Equal("secret-token", gs.LoginData.token);
        Assert.NotEqual("", gs.SavedLoginJson);
        Assert.True(m_S.DevLogged("FAILED TO SAVE LOGIN DATA TO LOCAL STORAGE: "));
        Assert.False(m_S.DevLogged("LOGIN DATA SAVED TO LOCAL STORAGE"));
    }

    [Fact]
    public void Clear_forgets_memory_file_and_legacy_preference()
    {
        var gs = m_S.CreateGS();
        gs.SaveLoginData("1234567890", "secret-token");
        // Set after the save, so only ClearLoginData can be what removed it.
        Prefs.SetString(PrefsKeys.LegacyToken, "legacy");

        gs.ClearLoginData();

        Assert.False(File.Exists(m_S.LoginFile));
        Assert.Equal("", gs.SavedLoginJson);
        Assert.Equal("", gs.LoginData.token);
        Assert.Equal("", gs.LoginData.email);
        Assert.False(Prefs.HasKey(PrefsKeys.LegacyToken));
        Assert.True(m_S.DevLogged("LOGIN DATA DELETED FROM LOCAL STORAGE: " + m_S.LoginFile));
    }

    [Fact]
    public void The_token_is_never_logged()
    {
        const string token = "eyJhbGciOiJIUzI1NiJ9.c2VjcmV0LXBheWxvYWQ.sig-secret-zz";
        m_S.ProfileReply(401, "{\"message\":\"Unauthorized\"}");
        var gs = m_S.CreateGS();
        gs.SaveLoginData("1234567890", token);
        // Destroying and creating again makes the token pass through loading as well as saving;
        // the socket connect and the 401 logout follow before the logs are searched.
        Engine.Scenes.Objects.Destroy(gs.gameObject);
        gs = m_S.CreateGS();
        gs.ConnectGlobalSocket();
        Assert.True(m_S.Pump(() => gs.HasExecutedForceLogout));

        // Looks for the tail alone, so a line that holds only the end of the token is caught as
        // well.
        Assert.DoesNotContain(m_S.DevLog, l => l.Contains("sig-secret-zz", StringComparison.Ordinal));
        Assert.DoesNotContain(m_S.SessionLog, l => l.Contains("sig-secret-zz", StringComparison.Ordinal));
        Assert.DoesNotContain("sig-secret-zz", File.ReadAllText(m_S.SessionLogFile));
        Assert.False(File.Exists(m_S.LoginFile));
    }
}
