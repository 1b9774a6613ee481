/*
 * Runs the takeover of saved files from an old product folder into a new one, on real directories
 * under a temporary root. The tests cover finding the old folder, copying its top-level files,
 * removing its login and writing a marker that stops later runs. Each test builds the two folders
 * itself, calls Run with a fixed clock, then checks the returned note, the files on both sides and
 * the marker text. Neither folder exists until a test or Run creates it.
 */
using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

public sealed class ProductRenameMigrationTests : IDisposable
{
    private readonly TempFolder _root = new();
    /// <summary>
    /// The UTC time plus the three-hour offset crosses midnight: 22:30:15 on 1 June becomes
    /// 01:30:15 on 2 June. The marker texts expect that local time, so a marker written in UTC
    /// would fail on the date as well.
    /// </summary>
    private readonly FakeClock _clock = new(new DateTimeOffset(2024, 6, 1, 22, 30, 15, TimeSpan.Zero), TimeSpan.FromHours(3));
    private readonly string _newDir;
    private readonly string _oldDir;

    public ProductRenameMigrationTests()
    {
        _newDir = _root.File("Nalbo");
        _oldDir = _root.File("Orvik");
    }

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// The old folder is the sibling of the current one, found after trailing separators of either
    /// kind are trimmed. A current folder that already bears the old name in any letter case gives
    /// null, since it would otherwise be copied onto itself; a root has no sibling to offer.
    /// </summary>
    [Theory]
    [InlineData("/data/Nalbo", "/data/Orvik")]
    [InlineData("/data/Nalbo/", "/data/Orvik")]
    [InlineData("/data/Nalbo//", "/data/Orvik")]
    [InlineData("/data/Nalbo\\", "/data/Orvik")]
    [InlineData("/data/Orvik", null)]
    [InlineData("/data/orvik/", null)]
    [InlineData("/data/ORVIK", null)]
    [InlineData("/", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void OldFolder(string? current, string? expected)
    {
        Assert.Equal(expected, ProductRenameMigration.OldFolder(current, "Orvik"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void OldFolder_WithoutAName_IsNull(string? name)
    {
        Assert.Null(ProductRenameMigration.OldFolder("/data/Nalbo", name));
    }

    [Fact]
    public void Run_CopiesTheOldFiles_AndRemovesTheOldLogin()
    {
        // The subfolder and its file are there to be left out: three top-level files are counted
        // and no cache folder appears on the new side.
        Directory.CreateDirectory(Path.Combine(_oldDir, "cache"));
        File.WriteAllText(Path.Combine(_oldDir, "login.json"), "{\"login\":\"100234\"}");
        File.WriteAllText(Path.Combine(_oldDir, "session_log.txt"), "old lines");
        File.WriteAllText(Path.Combine(_oldDir, "prefs.json"), "{}");
        File.WriteAllText(Path.Combine(_oldDir, "cache", "big.bin"), "x");

        string? note = ProductRenameMigration.Run(_newDir, _oldDir, _clock);

        Assert.Equal($"copied 3 saved file(s) of \"Orvik\" to {_newDir}", note);
        Assert.Equal("{\"login\":\"100234\"}", File.ReadAllText(Path.Combine(_newDir, "login.json")));
        Assert.Equal("old lines", File.ReadAllText(Path.Combine(_newDir, "session_log.txt")));
        Assert.False(Directory.Exists(Path.Combine(_newDir, "cache")));
        // Only the login leaves the old folder; the session log, for one, is copied and also
        // stays.
        Assert.False(File.Exists(Path.Combine(_oldDir, "login.json")));
        Assert.True(File.Exists(Path.Combine(_oldDir, "session_log.txt")));
        Assert.Equal("Saved files of \"Orvik\" were handled on 2024-06-02 01:30:15 (3 copied).", Marker());
        // Copies go through a temporary .part name, so a leftover one would mean a copy that never
        // got its final name.
        Assert.Empty(Directory.GetFiles(_newDir, "*.part"));
    }

    /// <summary>
    /// A lone brelko-bets.json does not make the new folder count as in use, so the run goes on
    /// file by file. The existing file wins and is not counted: two old files, one copied.
    /// </summary>
    [Fact]
    public void Run_SkipsNamesThatAlreadyExist()
    {
        Directory.CreateDirectory(_oldDir);
        Directory.CreateDirectory(_newDir);
        File.WriteAllText(Path.Combine(_oldDir, "login.json"), "old login");
        File.WriteAllText(Path.Combine(_oldDir, "brelko-bets.json"), "old bets");
        File.WriteAllText(Path.Combine(_newDir, "brelko-bets.json"), "new bets");

        string? note = ProductRenameMigration.Run(_newDir, _oldDir, _clock);

        Assert.Equal($"copied 1 saved file(s) of \"Orvik\" to {_newDir}", note);
        Assert.Equal("new bets", File.ReadAllText(Path.Combine(_newDir, "brelko-bets.json")));
        Assert.Equal("old login", File.ReadAllText(Path.Combine(_newDir, "login.json")));
    }

    /// <summary>
    /// Either a login or a session log in the new folder marks it as in use. Then even prefs.json,
    /// which has no counterpart there, is not copied, but the old login is still removed.
    /// </summary>
    [Theory]
    [InlineData("login.json")]
    [InlineData("session_log.txt")]
    public void Run_IntoAFolderInUse_CopiesNothing_ButRemovesTheOldLogin(string inUseBy)
    {
        Directory.CreateDirectory(_oldDir);
        Directory.CreateDirectory(_newDir);
        File.WriteAllText(Path.Combine(_oldDir, "login.json"), "old login");
        File.WriteAllText(Path.Combine(_oldDir, "prefs.json"), "old prefs");
        File.WriteAllText(Path.Combine(_newDir, inUseBy), "current");

        string? note = ProductRenameMigration.Run(_newDir, _oldDir, _clock);

        Assert.Equal("old folder left as it was; its login removed", note);
        Assert.False(File.Exists(Path.Combine(_oldDir, "login.json")));
        Assert.True(File.Exists(Path.Combine(_oldDir, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(_newDir, "prefs.json")));
        Assert.Equal("current", File.ReadAllText(Path.Combine(_newDir, inUseBy)));
        Assert.Equal("Saved files of \"Orvik\" were handled on 2024-06-02 01:30:15 (nothing copied: this folder was already in use).", Marker());
    }

    /// <summary>
    /// No path at all and a path to a missing folder end alike: the new folder is created and
    /// marked, the note is null, and the old folder is not created by the check.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Run_WithoutAnOldFolder_OnlyMarksTheNewOne(bool oldNamed)
    {
        string? note = ProductRenameMigration.Run(_newDir, oldNamed ? _oldDir : null, _clock);

        Assert.Null(note);
        Assert.True(Directory.Exists(_newDir));
        Assert.False(Directory.Exists(_oldDir));
        Assert.Equal("Saved files of \"Orvik\" were handled on 2024-06-02 01:30:15 (nothing copied: no old folder).", Marker());
    }

    [Fact]
    public void Run_ASecondTime_ChangesNothing()
    {
        Directory.CreateDirectory(_oldDir);
        File.WriteAllText(Path.Combine(_oldDir, "prefs.json"), "v1");
        ProductRenameMigration.Run(_newDir, _oldDir, _clock);
        string marker = Marker();

        // The old installation writes again after the first run: the second run must leave it alone.
        File.WriteAllText(Path.Combine(_oldDir, "login.json"), "old login again");
        File.WriteAllText(Path.Combine(_oldDir, "extra.txt"), "later");
        // Moving the clock a day ahead makes a rewritten marker visible, because its date would
        // differ from the text saved above.
        _clock.UtcNow = _clock.UtcNow.AddDays(1);

        Assert.Null(ProductRenameMigration.Run(_newDir, _oldDir, _clock));
        Assert.True(File.Exists(Path.Combine(_oldDir, "login.json")));
        Assert.False(File.Exists(Path.Combine(_newDir, "extra.txt")));
        Assert.False(File.Exists(Path.Combine(_newDir, "login.json")));
        Assert.Equal(marker, Marker());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Run_WithoutANewFolder_DoesNothing(string? dir)
    {
        Directory.CreateDirectory(_oldDir);
        File.WriteAllText(Path.Combine(_oldDir, "login.json"), "old login");

        // With no target folder the run stops before touching the old side, so the login survives.
        Assert.Null(ProductRenameMigration.Run(dir, _oldDir, _clock));
        Assert.True(File.Exists(Path.Combine(_oldDir, "login.json")));
    }

    /// <summary>
    /// Covers the order inside Run: the login is copied before the other files, and the old login
    /// and the marker are dealt with only after the copying has worked. A failure on the first copy
    /// therefore leaves everything in place for another try.
    /// </summary>
    [Fact]
    public void Run_ThatFails_LeavesNoMarker_AndTheRetryStillCarriesTheLogin()
    {
        Directory.CreateDirectory(_oldDir);
        File.WriteAllText(Path.Combine(_oldDir, "login.json"), "old login");
        File.WriteAllText(Path.Combine(_oldDir, "session_log.txt"), "old lines");
        // A folder where the login's copy should go makes that copy fail.
        string obstruction = Path.Combine(_newDir, "login.json.part");
        Directory.CreateDirectory(obstruction);

        Assert.ThrowsAny<Exception>(() => ProductRenameMigration.Run(_newDir, _oldDir, _clock));

        Assert.False(File.Exists(Path.Combine(_newDir, "renamed-from-orvik.txt")));
        Assert.True(File.Exists(Path.Combine(_oldDir, "login.json")));
        Assert.False(File.Exists(Path.Combine(_newDir, "login.json")));
        // Had the log arrived first, the new folder would count as in use and the retry would drop the login.
        Assert.False(File.Exists(Path.Combine(_newDir, "session_log.txt")));

        // The new folder now exists but holds neither a login nor a session log, so the retry
        // treats it as unused and copies both files.
        Directory.Delete(obstruction);
        Assert.Equal($"copied 2 saved file(s) of \"Orvik\" to {_newDir}", ProductRenameMigration.Run(_newDir, _oldDir, _clock));
        Assert.Equal("old login", File.ReadAllText(Path.Combine(_newDir, "login.json")));
    }

    private string Marker() => File.ReadAllText(Path.Combine(_newDir, "renamed-from-orvik.txt"));
}
