/*
 * Lets a test choose when a fake request completes: `Answer` waits on a completion source that
 * `Release` fills.
 */
using Engine.Net.Testing;

namespace OrvikApp.Tests.Lobby;

/// <summary>A reply the test releases when it wants; until then the request hangs like a slow server.</summary>
internal sealed class HeldReply
{
    /// <summary>
    /// Asynchronous continuations keep the waiting request from resuming inside the test's call to
    /// `Release`.
    /// </summary>
    private readonly TaskCompletionSource<(int Status, string Body)> m_Release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly int m_Status;
    private readonly string m_Body;

    public HeldReply(int status = 200, string body = "")
    {
        m_Status = status;
        m_Body = body;
    }

    public Func<FakeHttpRequest, CancellationToken, Task<HttpResponseMessage>> Answer =>
        async (_, ct) =>
        {
            // Cancelling the request ends the wait without a release.
            var (status, body) = await m_Release.Task.WaitAsync(ct);
            return FakeHttpHandler.Reply(status, body);
        };

    /// <summary>
    /// The first release wins; later ones change nothing.
    /// </summary>
    public void Release() => m_Release.TrySetResult((m_Status, m_Body));

    public void Release(int status, string body) => m_Release.TrySetResult((status, body));
}
