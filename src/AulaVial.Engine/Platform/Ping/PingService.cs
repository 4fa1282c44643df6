namespace AulaVial.Engine;

/// <summary>Starts echo requests and name lookups for one host; completions are polled per frame.</summary>
public sealed class PingService
{
    private readonly IoPoller _poller;

    internal PingService(IPingTransport transport, INameResolver resolver, IoPoller poller)
    {
        Transport = transport;
        Resolver = resolver;
        _poller = poller;
    }

    public IPingTransport Transport { get; set; }
    public INameResolver Resolver { get; set; }

    public PingOperation Send(string ipAddress)
    {
        var op = new PingOperation(ipAddress);
        op.Start(Transport);
        _poller.Track(op);
        return op;
    }

    public ResolveOperation Resolve(string hostName)
    {
        var op = new ResolveOperation(hostName);
        op.Start(Resolver);
        _poller.Track(op);
        return op;
    }
}

/// <summary>Static access to the current host's echo requests and name lookups.</summary>
public static class Ping
{
    private static PingService S => GameHost.RequireCurrent().Ping;

    /// <summary>Sends an echo request to an IPv4 address.</summary>
    public static PingOperation Send(string ipAddress) => S.Send(ipAddress);

    /// <summary>Resolves a host name to addresses.</summary>
    public static ResolveOperation Resolve(string hostName) => S.Resolve(hostName);
}
