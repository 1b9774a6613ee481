/*
 * Turns a socket client's events into a list of strings that tests can wait on and compare. The
 * constructor subscribes to the connection events and Listen adds named server events; both append
 * through Add under one lock. The wait methods poll copies of the list until a condition holds or
 * time runs out.
 */
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>Records a client's events in order, as "connected", "disconnected:reason", "reconnected:2",
/// "attempt:1", "error:text" and "event:name:payload".</summary>
public sealed class SocketEventLog
{
    private static readonly TimeSpan _defaultWait = TimeSpan.FromSeconds(15);
    private readonly object _gate = new();
    private readonly List<string> _entries = [];
    private readonly ISocketClient _client;

    public SocketEventLog(ISocketClient client)
    {
        // Create the log before connecting: events raised before these subscriptions are not
        // recorded.
        _client = client;
        client.Connected += () => Add("connected");
        client.Disconnected += reason => Add("disconnected:" + reason);
        client.Reconnected += attempt => Add("reconnected:" + attempt);
        client.ReconnectAttempt += attempt => Add("attempt:" + attempt);
        client.Error += text => Add("error:" + text);
    }

    public IReadOnlyList<string> Entries
    {
        get
        {
            // Returns a copy, so a caller can go through it while events are still being added.
            lock (_gate)
                return [.. _entries];
        }
    }

    public SocketEventLog Listen(params string[] eventNames)
    {
        foreach (string name in eventNames)
            _client.On(name, payload => Add($"event:{name}:{payload}"));
        return this;
    }

    /// <summary>Records an entry of the test's own.</summary>
    public void Note(string entry) => Add(entry);

    public int Count(string entry) => Entries.Count(e => e == entry);

    public async Task WaitForAsync(Func<IReadOnlyList<string>, bool> condition, string what, TimeSpan? timeout = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the clock, so entries that are already there succeed at
        // once, whatever the timeout.
        while (!condition(Entries))
        {
            if (watch.Elapsed > (timeout ?? _defaultWait))
                throw new TimeoutException($"waited for {what}; saw: {string.Join(" | ", Entries)}");
            await Task.Delay(20);
        }
    }

    public Task WaitForAsync(string entry, TimeSpan? timeout = null) =>
        WaitForAsync(entries => entries.Contains(entry), entry, timeout);

    public Task WaitForPrefixAsync(string prefix, TimeSpan? timeout = null) =>
        WaitForAsync(entries => entries.Any(e => e.StartsWith(prefix, StringComparison.Ordinal)), prefix + "…", timeout);

    /// <summary>The payload of the first recorded event of that name.</summary>
    public async Task<string> PayloadAsync(string eventName)
    {
        // The closing colon keeps "echo" from matching an event named "echo2". Cutting by the
        // prefix length leaves colons inside the payload alone, and "event:bare:" gives an empty
        // string.
        string prefix = $"event:{eventName}:";
        await WaitForPrefixAsync(prefix);
        return Entries.First(e => e.StartsWith(prefix, StringComparison.Ordinal))[prefix.Length..];
    }

    private void Add(string entry)
    {
        lock (_gate)
            _entries.Add(entry);
    }
}
