namespace AulaVial.Engine;

/// <summary>An echo request in flight. Yieldable. <see cref="TimeMs"/> is -1 until a reply, and stays -1 without one.</summary>
public sealed class PingOperation : PolledOperation
{
    private Task<int>? _task;

    internal PingOperation(string address) => Address = address;

    public string Address { get; }

    /// <summary>Round-trip time in milliseconds; -1 for no reply.</summary>
    public int TimeMs { get; private set; } = -1;

    internal void Start(IPingTransport transport)
    {
        IsRealIo = transport.IsRealIo;
        try
        {
            _task = transport.SendAsync(Address, Cancel.Token);
        }
        catch (Exception e)
        {
            _task = Task.FromException<int>(e);
        }
        Work = _task;
    }

    internal override void CompleteFromWork()
    {
        TimeMs = _task!.IsCompletedSuccessfully ? _task.Result : -1;
        IsDone = true;
    }
}

/// <summary>A host-name lookup in flight. Yieldable.</summary>
public sealed class ResolveOperation : PolledOperation
{
    private Task<string[]>? _task;

    internal ResolveOperation(string hostName) => HostName = hostName;

    public string HostName { get; }

    /// <summary>The addresses found (IPv4 first); empty on failure.</summary>
    public IReadOnlyList<string> Addresses { get; private set; } = Array.Empty<string>();

    public bool Succeeded { get; private set; }

    /// <summary>The failure's description; null on success.</summary>
    public string? Error { get; private set; }

    internal void Start(INameResolver resolver)
    {
        IsRealIo = resolver.IsRealIo;
        try
        {
            _task = resolver.ResolveAsync(HostName, Cancel.Token);
        }
        catch (Exception e)
        {
            _task = Task.FromException<string[]>(e);
        }
        Work = _task;
    }

    internal override void CompleteFromWork()
    {
        var t = _task!;
        if (t.IsCompletedSuccessfully && t.Result.Length > 0)
        {
            Addresses = t.Result;
            Succeeded = true;
        }
        else
        {
            Error = t.IsCompletedSuccessfully ? $"No address found for '{HostName}'." :
                t.IsCanceled ? "Lookup aborted" : (t.Exception!.InnerException ?? t.Exception).Message;
        }
        IsDone = true;
    }
}
