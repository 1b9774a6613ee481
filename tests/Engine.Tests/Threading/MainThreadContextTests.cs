/*
 * Checks when work posted to a host loop's synchronization context runs: on the next Step while
 * the host lives, and without a Step once the host is disposed. The tests for an ended loop carry
 * the context out of a using block, post to it afterwards and race the outcome against a
 * ten-second delay, so lost work fails the test instead of hanging it.
 */
using Engine.Hosting;

namespace Engine.Tests.Threading;

public sealed class MainThreadContextTests
{
    [Fact]
    public void Work_posted_while_the_loop_runs_waits_for_its_frame()
    {
        using var host = new HeadlessHost();
        bool ran = false;
        host.Loop.Context.Post(_ => ran = true, null);
        Assert.False(ran);
        host.Step();
        Assert.True(ran);
    }

    // A test runner may keep the loop's context on its worker thread after the host is gone (it wraps
    // whatever context it finds there); an await that resumes through it must not wait for good.
    [Fact]
    public async Task A_context_left_behind_by_an_ended_loop_still_runs_what_is_posted_to_it()
    {
        SynchronizationContext left;
        using (var host = new HeadlessHost())
            left = host.Loop.Context;

        // RunContinuationsAsynchronously keeps the test's continuation from running inline inside
        // SetResult, on the thread that runs the posted callback.
        var posted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        left.Post(_ => posted.SetResult(), null);
        Assert.Same(posted.Task, await Task.WhenAny(posted.Task, Task.Delay(TimeSpan.FromSeconds(10))));

        var previous = SynchronizationContext.Current;
        // Resume's await captures the context that is current when it is called, so its
        // continuation after the delay has to travel through the ended loop's context.
        SynchronizationContext.SetSynchronizationContext(left);
        try
        {
            var resumed = Resume();
            Assert.Same(resumed, await Task.WhenAny(resumed, Task.Delay(TimeSpan.FromSeconds(10))));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        static async Task Resume() => await Task.Delay(20);
    }

    [Fact]
    public async Task Failing_work_posted_to_an_ended_loop_is_logged_and_what_follows_still_runs()
    {
        SynchronizationContext left;
        using (var host = new HeadlessHost())
            left = host.Loop.Context;
        var logged = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Engine.Logging.Log.Sink = (_, line) => logged.Enqueue(line);
        var after = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        left.Post(_ => throw new InvalidOperationException("boom"), null);
        left.Post(_ => after.SetResult(), null);
        Assert.Same(after.Task, await Task.WhenAny(after.Task, Task.Delay(TimeSpan.FromSeconds(10))));
        // The log line may arrive after the following work has finished, so this polls for about
        // two seconds (200 x 10 ms) before the assert.
        for (int i = 0; i < 200 && !logged.Any(l => l.Contains("boom", StringComparison.Ordinal)); i++)
            await Task.Delay(10);
        Assert.Contains(logged, l => l.Contains("boom", StringComparison.Ordinal));
    }
}
