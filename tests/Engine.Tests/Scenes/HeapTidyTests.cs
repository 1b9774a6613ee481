/*
 * Checks that HeapTidy runs once, after its delay, for each scene load and not at other times. The
 * native callback only counts, so the test can see it run along with each collection.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class HeapTidyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Collects_once_a_moment_after_each_scene_load_and_never_per_frame()
    {
        int native = 0;
        using var tidy = HeapTidy.Attach(_host.Loop, delaySeconds: 1, native: () => native++);
        SceneManager.Register("tidy-a", () => new GameObject("a"));
        SceneManager.Register("tidy-b", () => new GameObject("b"));
        // Three seconds without a scene load must cause no run.
        _host.StepSeconds(3);
        Assert.Equal(0, tidy.Runs);

        SceneManager.LoadScene("tidy-a");
        // Half a second is still inside the one-second delay; the next three seconds pass it and
        // must add only one run.
        _host.StepSeconds(0.5f);
        Assert.Equal(0, tidy.Runs);
        _host.StepSeconds(3);
        Assert.Equal(1, tidy.Runs);
        Assert.Equal(1, native);

        SceneManager.LoadScene("tidy-b");
        _host.StepSeconds(3);
        Assert.Equal(2, tidy.Runs);
        Assert.Equal(2, native);
    }
}
