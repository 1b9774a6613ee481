/*
 * Checks that Prefs keeps its values in a JSON file across reopening, damage and failed writes.
 * Prefs is static, so the constructor makes a new EngineWorld current before each test, and each
 * test opens a path in its own temporary folder. A test changes values in memory, calls Save to
 * write them, then reads through Prefs or looks at the folder itself.
 */
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs").FullName;

    public PrefsTests() => new EngineWorld().MakeCurrent();

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Values_survive_a_reopen_and_deleted_keys_stay_gone()
    {
        var path = Path.Combine(_dir, "prefs.json");
        Prefs.Open(path);
        Prefs.SetString("token", "x");
        Prefs.SetInt("CurrentBetAmount", 50);
        Prefs.SetString("other", "y");
        Prefs.DeleteKey("token");
        Assert.True(Prefs.Save());
        // Opening the same path again makes the checks below depend on what Save wrote.
        Prefs.Open(path);
        Assert.False(Prefs.HasKey("token"));
        Assert.Equal(50, Prefs.GetInt("CurrentBetAmount"));
        Assert.Equal("y", Prefs.GetString("other"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        // A number is not converted when read as a string: the result is not "50".
        Assert.Equal("", Prefs.GetString("CurrentBetAmount"));
    }

    [Fact]
    public void A_damaged_file_opens_empty_and_a_failed_save_keeps_the_old_file()
    {
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "{not json");
        Prefs.Open(path);
        Assert.False(Prefs.HasKey("a"));

        Prefs.SetInt("a", 1);
        Assert.True(Prefs.Save());
        var before = File.ReadAllText(path);
        // A directory where the temporary file would go makes the write fail midway.
        var blocker = AtomicFile.TemporaryPathFor(path);
        Directory.CreateDirectory(blocker);
        // Memory now holds 2 while the file still holds 1, so a partial or direct write would show
        // in the comparison.
        Prefs.SetInt("a", 2);
        Assert.False(Prefs.Save());
        Assert.Equal(before, File.ReadAllText(path));
    }

    [Fact]
    public void Leftovers_of_killed_writes_are_cleared_at_open_and_writes_reuse_one_temporary_name()
    {
        var path = Path.Combine(_dir, "prefs.json");
        // Leftovers are a dot, the file's name, an optional number and ".tmp". The unrelated names
        // each break that pattern: a word in place of the number, no leading dot, or another
        // file's name.
        string[] leftovers = [".prefs.json.4242.tmp", ".prefs.json.17.tmp", ".prefs.json.tmp"];
        string[] unrelated = [".prefs.json.backup.tmp", "other.json.tmp", ".other.json.99.tmp"];
        foreach (var name in leftovers.Concat(unrelated))
            File.WriteAllText(Path.Combine(_dir, name), "{\"a\":1}");

        Prefs.Open(path);
        for (int i = 0; i < 3; i++)
        {
            Prefs.SetInt("a", i);
            Assert.True(Prefs.Save());
        }

        var names = Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(unrelated.Append("prefs.json").Order(StringComparer.Ordinal), names);
    }
}
