/*
 * Checks that UpdateGate.GateAsync answers false, so the start goes on, when there is no updater
 * or the updater fails, and otherwise passes on the updater's own answer.
 */
using Engine.Hosting;
using OrvikApp.Splash;

using OrvikApp.Managers;
namespace OrvikApp.Tests.Lobby;

public sealed class UpdateGateTests
{
    public UpdateGateTests() => new EngineWorld().MakeCurrent();


    private sealed class Gate(Func<Task<bool>> answer) : IUpdateGate
    {
        public Task<bool> GateAsync(string baseUrl, Action onContinue, CancellationToken cancellation) => answer();
    }

    [Fact]
    public async Task Without_an_updater_the_start_is_not_blocked()
    {
        var answer = UpdateGate.GateAsync(null, "http://x/", () => { }, CancellationToken.None);
        // Already complete before the await: with no updater there is nothing to wait for.
        Assert.True(answer.IsCompleted);
        Assert.False(await answer);
    }

    [Fact]
    public async Task A_failing_check_does_not_block()
    {
        // Two ways to fail: the first throws before a task exists, the second returns a faulted
        // task. Both must end as false.
        Assert.False(await UpdateGate.GateAsync(new Gate(() => throw new InvalidOperationException("boom")), "http://x/", () => { }, CancellationToken.None));
        Assert.False(await UpdateGate.GateAsync(new Gate(() => Task.FromException<bool>(new HttpRequestException("down"))), "http://x/", () => { }, CancellationToken.None));
    }

    [Fact]
    public async Task The_updater_answer_counts()
    {
        Assert.True(await UpdateGate.GateAsync(new Gate(() => Task.FromResult(true)), "http://x/", () => { }, CancellationToken.None));
    }
}
