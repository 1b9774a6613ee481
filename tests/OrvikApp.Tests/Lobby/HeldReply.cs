/*
 * Answer hands out a handler whose requests all wait on one shared completion source, so a single
 * Release answers those already waiting and any that come later.
 */
using Engine.Net.Testing;

namespace OrvikApp.Tests.Lobby;

/// <summary>A reply the test releases when it wants; until then the request hangs like a slow server.</summary>
internal sealed class HeldReply
{
    /// <summary>
    /// The first release fixes the reply: TrySetResult ignores later calls, and continuations run
    /// asynchronously, outside the call to Release.
    /// </summary>
    private readonly TaskCompletionSource<(int Status, string Body)> _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly int _status;
    private readonly string _body;

    public HeldReply(int status = 200, string body = "")
    {
        _status = status;
        _body = body;
    }

    public Func<FakeHttpRequest, CancellationToken, Task<HttpResponseMessage>> Answer =>
        async (_, ct) =>
        {
            var (status, body) = await _release.Task.WaitAsync(ct);
            return FakeHttpHandler.Reply(status, body);
        };

    public void Release() => _release.TrySetResult((_status, _body));

    public void Release(int status, string body) => _release.TrySetResult((status, body));
}
