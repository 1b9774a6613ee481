using System.Diagnostics;

namespace Integration.Tests.Window;

/// <summary>What the tests of the real program share: waiting on a condition, finding a tool, reading a file it still writes.</summary>
internal static class WindowTools
{
    /// <summary>True as soon as the condition holds; false when it still does not after the time given.</summary>
    public static async Task<bool> Poll(Func<bool> condition, double seconds)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (condition()) return true;
            await Task.Delay(100);
        }
        return condition();
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>A file the program may be writing at the moment ("" while it does not exist).</summary>
    public static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
