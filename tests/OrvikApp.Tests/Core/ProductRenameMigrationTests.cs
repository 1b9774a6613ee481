/*
 * Checks the one-time carry-over of saved files from the old product folder to the new one. Run
 * copies the top-level files that the new folder lacks, removes the old login.json and, only on
 * success, writes the marker renamed-from-orvik.txt; a later call finds the marker and does
 * nothing. A new folder that already holds a login or a session log counts as in use: it receives
 * no files, but the old login is still removed. Tests build the folders under a TempFolder, call
 * Run, and check the note, the files and the marker.
 */
using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

public sealed class ProductRenameMigrationTests : IDisposable
{
    private readonly TempFolder root = new();
    /// <summary>
    /// 22:30:15 UTC with an offset of three hours is 01:30:15 on the next day, so the expected
    /// marker texts also prove that local time is written.
    /// </summary>
    private readonly FakeClock clock = new(new DateTimeOffset(2024, 6, 1, 22, 30, 15, TimeSpan.Zero), TimeSpan.FromHours(3));
    private readonly string newDir;
    private readonly string oldDir;

    public ProductRenameMigrationTests()
    {
        // Only the paths are set here. Neither folder is created, and the test without an old
        // folder depends on that.
        newDir = root.File("Nalbo");
        oldDir = root.File("Orvik");
    }

    public void Dispose() => root.Dispose();

    /// <summary>
    /// The old folder is the sibling with the old name, found after trailing separators of either
    /// kind are dropped. The result is null if the current folder already has that name in any
    /// case, since it could then be the same folder, or if the path has no last part to replace.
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
        Directory.CreateDirectory(Path.Combine(oldDir, "cache"));
        File.WriteAllText(Path.Combine(oldDir, "login.json"), "{\"login\":\"100234\"}");
        File.WriteAllText(Path.Combine(oldDir, "session_log.txt"), "old lines");
        File.WriteAllText(Path.Combine(oldDir, "prefs.json"), "{}");
        // A file in a subfolder: it must be neither copied nor counted, so the note says 3
        // although four files exist.
        File.WriteAllText(Path.Combine(oldDir, "cache", "big.bin"), "x");

        string? note = ProductRenameMigration.Run(newDir, oldDir, clock);

        Assert.Equal($"copied 3 saved file(s) of \"Orvik\" to {newDir}", note);
        Assert.Equal("{\"login\":\"100234\"}", File.ReadAllText(Path.Combine(newDir, "login.json")));
        Assert.Equal("old lines", File.ReadAllText(Path.Combine(newDir, "session_log.txt")));
        Assert.False(Directory.Exists(Path.Combine(newDir, "cache")));
        // The login is the only file taken away from the old folder; the others are copied and
        // stay.
        Assert.False(File.Exists(Path.Combine(oldDir, "login.json")));
        Assert.True(File.Exists(Path.Combine(oldDir, "session_log.txt")));
        Assert.Equal("Saved files of \"Orvik\" were handled on 2024-06-02 01:30:15 (3 copied).", Marker());
        // Files are first written under a .part name, and a finished run must leave none behind.
        Assert.Empty(Directory.GetFiles(newDir, "*.part"));
    }

    [Fact]
    public void Run_SkipsNamesThatAlreadyExist()
    {
        Directory.CreateDirectory(oldDir);
        Directory.CreateDirectory(newDir);
        File.WriteAllText(Path.Combine(oldDir, "login.json"), "old login");
        File.WriteAllText(Path.Combine(oldDir, "brelko-bets.json"), "old bets");
        // Same name, different text: the new folder's version wins and the note counts 1. Unlike a
        // login or a session log, this file does not mark the folder as in use, so the old login
        // still arrives.
        File.WriteAllText(Path.Combine(newDir, "brelko-bets.json"), "new bets");

        string? note = ProductRenameMigration.Run(newDir, oldDir, clock);

        Assert.Equal($"copied 1 saved file(s) of \"Orvik\" to {newDir}", note);
        Assert.Equal("new bets", File.ReadAllText(Path.Combine(newDir, "brelko-bets.json")));
        Assert.Equal("old login", File.ReadAllText(Path.Combine(newDir, "login.json")));
    }

    /// <summary>
    /// Either file alone is enough to mark the new folder as in use. Even prefs.json, which the new
    /// folder lacks, is then not copied.
    /// </summary>
    [Theory]
    [InlineData("login.json")]
    [InlineData("session_log.txt")]
    public void Run_IntoAFolderInUse_CopiesNothing_ButRemovesTheOldLogin(string inUseBy)
    {
        Directory.CreateDirectory(oldDir);
        Directory.CreateDirectory(newDir);
        File.WriteAllText(Path.Combine(oldDir, "login.json"), "old login");
        File.WriteAllText(Path.Combine(oldDir, "prefs.json"), "old prefs");
        File.WriteAllText(Path.Combine(newDir, inUseBy), "current");

        string? note = ProductRenameMigration.Run(newDir, oldDir, clock);

        Assert.Equal("old folder left as it was; its login removed", note);
        Assert.False(File.Exists(Path.Combine(oldDir, "login.json")));
        Assert.True(File.Exists(Path.Combine(oldDir, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(newDir, "prefs.json")));
        Assert.Equal("current", File.ReadAllText(Path.Combine(newDir, inUseBy)));
        Assert.Equal("Saved files of \"Orvik\" were handled on 2024-06-02 01:30:15 (nothing copied: this folder was already in use).", Marker());
    }

    /// <summary>
    /// An unknown old path and a named one that does not exist must end the same way. The new
    /// folder is created all the same, because the marker has to be stored in it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Run_WithoutAnOldFolder_OnlyMarksTheNewOne(bool oldNamed)
    {
        string? note = ProductRenameMigration.Run(newDir, oldNamed ? oldDir : null, clock);

        Assert.Null(note);
        Assert.True(Directory.Exists(newDir));
        Assert.False(Directory.Exists(oldDir));
        Assert.Equal("Saved files of \"Orvik\" were handled on 2024-06-02 01:30:15 (nothing copied: no old folder).", Marker());
    }

    [Fact]
    public void Run_ASecondTime_ChangesNothing()
    {
        Directory.CreateDirectory(oldDir);
        File.WriteAllText(Path.Combine(oldDir, "prefs.json"), "v1");
        ProductRenameMigration.Run(newDir, oldDir, clock);
        string marker = Marker();

        // The old installation writes again after the first run: the second run must leave it alone.
        File.WriteAllText(Path.Combine(oldDir, "login.json"), "old login again");
        File.WriteAllText(Path.Combine(oldDir, "extra.txt"), "later");
        // With the clock a day ahead, a marker written again would differ from the saved text, so
        // the last comparison proves it was left alone.
        clock.UtcNow = clock.UtcNow.AddDays(1);

        Assert.Null(ProductRenameMigration.Run(newDir, oldDir, clock));
        Assert.True(File.Exists(Path.Combine(oldDir, "login.json")));
        Assert.False(File.Exists(Path.Combine(newDir, "extra.txt")));
        Assert.False(File.Exists(Path.Combine(newDir, "login.json")));
        Assert.Equal(marker, Marker());
    }

    /// <summary>
    /// With no target nothing can be copied, so the old login must stay, as it is the only copy.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Run_WithoutANewFolder_DoesNothing(string? dir)
    {
        Directory.CreateDirectory(oldDir);
        File.WriteAllText(Path.Combine(oldDir, "login.json"), "old login");

        Assert.Null(ProductRenameMigration.Run(dir, oldDir, clock));
        Assert.True(File.Exists(Path.Combine(oldDir, "login.json")));
    }

    [Fact]
    public void Run_ThatFails_LeavesNoMarker_AndTheRetryStillCarriesTheLogin()
    {
        Directory.CreateDirectory(oldDir);
        File.WriteAllText(Path.Combine(oldDir, "login.json"), "old login");
        File.WriteAllText(Path.Combine(oldDir, "session_log.txt"), "old lines");
        // A folder where the login's copy should go makes that copy fail.
        string obstruction = Path.Combine(newDir, "login.json.part");
        Directory.CreateDirectory(obstruction);

        // The failure reaches the caller. Any exception type is accepted, because the test is
        // about the state left behind and not the kind of error.
        Assert.ThrowsAny<Exception>(() => ProductRenameMigration.Run(newDir, oldDir, clock));

        Assert.False(File.Exists(Path.Combine(newDir, "renamed-from-orvik.txt")));
        Assert.True(File.Exists(Path.Combine(oldDir, "login.json")));
        Assert.False(File.Exists(Path.Combine(newDir, "login.json")));
        // Had the log arrived first, the new folder would count as in use and the retry would drop the login.
        Assert.False(File.Exists(Path.Combine(newDir, "session_log.txt")));

        Directory.Delete(obstruction);
        // The retry needs no clean-up beyond the obstruction itself. A count of 2 shows that the
        // failed run had neither delivered a file nor made the new folder look used.
        Assert.Equal($"copied 2 saved file(s) of \"Orvik\" to {newDir}", ProductRenameMigration.Run(newDir, oldDir, clock));
        Assert.Equal("old login", File.ReadAllText(Path.Combine(newDir, "login.json")));
    }

    /// <summary>
    /// Throws if the marker is missing, so each test that compares its text also proves that it was
    /// written.
    /// </summary>
    private string Marker() => File.ReadAllText(Path.Combine(newDir, "renamed-from-orvik.txt"));
}
