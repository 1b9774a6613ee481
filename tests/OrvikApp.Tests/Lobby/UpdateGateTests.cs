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
        UpdateGate.Current = null;
        var answer = UpdateGate.GateAsync("http://x/", () => { }, CancellationToken.None);
        Assert.True(answer.IsCompleted);
        Assert.False(await answer);
    }

    [Fact]
    public async Task A_failing_check_does_not_block()
    {
        UpdateGate.Current = new Gate(() => throw new InvalidOperationException("boom"));
        Assert.False(await UpdateGate.GateAsync("http://x/", () => { }, CancellationToken.None));
        UpdateGate.Current = new Gate(() => Task.FromException<bool>(new HttpRequestException("down")));
        Assert.False(await UpdateGate.GateAsync("http://x/", () => { }, CancellationToken.None));
    }

    [Fact]
    public async Task The_updater_answer_counts()
    {
        UpdateGate.Current = new Gate(() => Task.FromResult(true));
        Assert.True(await UpdateGate.GateAsync("http://x/", () => { }, CancellationToken.None));
    }
}
