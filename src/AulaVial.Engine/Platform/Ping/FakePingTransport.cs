namespace AulaVial.Engine;

/// <summary>
/// Scripted echo requests for tests. By default nothing ever replies; the test answers pending
/// requests with <see cref="Reply"/> (or <see cref="NoReply"/>) at a chosen manual-clock time,
/// or sets <see cref="AutoReplyMs"/> to answer at once.
/// </summary>
public sealed class FakePingTransport : IPingTransport
{
    private readonly List<(string Address, TaskCompletionSource<int> Tcs)> _pending = new();

    public bool IsRealIo => false;

    /// <summary>When set, every request is answered at once with this time (-1: no reply).</summary>
    public int? AutoReplyMs { get; set; }

    public IReadOnlyList<string> Sent { get; private set; } = Array.Empty<string>();

    public int PendingCount
    {
        get
        {
            lock (_pending) return _pending.Count;
        }
    }

    public Task<int> SendAsync(string address, CancellationToken cancellationToken)
    {
        Sent = Sent.Append(address).ToArray();
        if (AutoReplyMs is int ms) return Task.FromResult(ms);
        var tcs = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        cancellationToken.Register(() => tcs.TrySetCanceled());
        lock (_pending) _pending.Add((address, tcs));
        return tcs.Task;
    }

    /// <summary>Replies to the oldest pending request after <paramref name="timeMs"/> milliseconds.</summary>
    public void Reply(int timeMs) => Release(timeMs);

    /// <summary>Ends the oldest pending request without a reply.</summary>
    public void NoReply() => Release(-1);

    private void Release(int value)
    {
        TaskCompletionSource<int> tcs;
        lock (_pending)
        {
            if (_pending.Count == 0) throw new InvalidOperationException("No echo request is pending.");
            tcs = _pending[0].Tcs;
            _pending.RemoveAt(0);
        }
        tcs.TrySetResult(value);
    }
}

/// <summary>Scripted name lookups for tests: a fixed table; unknown names fail.</summary>
public sealed class FakeNameResolver : INameResolver
{
    public Dictionary<string, string[]> Table { get; } = new(StringComparer.OrdinalIgnoreCase);

    public bool IsRealIo => false;

    public Task<string[]> ResolveAsync(string hostName, CancellationToken cancellationToken) =>
        Table.TryGetValue(hostName, out var a)
            ? Task.FromResult(a)
            : Task.FromException<string[]>(new System.Net.Sockets.SocketException(11001 /* host not found */));
}
