using System.Collections.Concurrent;
using System.Net.Http;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace AulaVial.App.Tests.Support;

/// <summary>
/// Makes sockets inside a network namespace from this process: one thread moves itself into the
/// namespace (setns acts on the calling thread only) and makes every socket asked for; a socket
/// keeps the namespace it was made in, so it can be connected and used from any thread after.
/// This lets a client running in the test process talk as a device of that namespace.
/// </summary>
public sealed class NamespaceSockets : IDisposable
{
    private const int CloneNewNet = 0x40000000;

    private readonly BlockingCollection<(AddressFamily Family, TaskCompletionSource<Socket> Made)> asks = new();
    private readonly Thread thread;

    public NamespaceSockets(string ns)
    {
        Namespace = ns;
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        thread = new Thread(() => Run(ns, entered)) { IsBackground = true, Name = "sockets in " + ns };
        thread.Start();
        // A thread that could not enter would make sockets on this machine's own network: fail here.
        entered.Task.GetAwaiter().GetResult();
    }

    public string Namespace { get; }

    [DllImport("libc", SetLastError = true)]
    private static extern int setns(int fd, int nstype);

    private void Run(string ns, TaskCompletionSource entered)
    {
        try
        {
            using var file = File.OpenHandle(Path.Combine("/var/run/netns", ns), FileMode.Open, FileAccess.Read);
            if (setns((int)file.DangerousGetHandle(), CloneNewNet) != 0)
            {
                throw new InvalidOperationException("setns into " + ns + " failed: errno " + Marshal.GetLastPInvokeError());
            }
            entered.SetResult();
        }
        catch (Exception e)
        {
            entered.SetException(e);
            return;
        }
        foreach (var (family, made) in asks.GetConsumingEnumerable())
        {
            try
            {
                made.SetResult(new Socket(family, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true });
            }
            catch (Exception e)
            {
                made.SetException(e);
            }
        }
    }

    /// <summary>A TCP socket of the namespace, not yet connected.</summary>
    public Task<Socket> MakeAsync(AddressFamily family)
    {
        var made = new TaskCompletionSource<Socket>(TaskCreationOptions.RunContinuationsAsynchronously);
        asks.Add((family, made));
        return made.Task;
    }

    /// <summary>The connect step of a <see cref="SocketsHttpHandler"/> whose connections start in the namespace.</summary>
    public async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellationToken)
    {
        var address = System.Net.IPAddress.Parse(context.DnsEndPoint.Host);
        var socket = await MakeAsync(address.AddressFamily);
        try
        {
            await socket.ConnectAsync(new System.Net.IPEndPoint(address, context.DnsEndPoint.Port), cancellationToken);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        asks.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(5));
        asks.Dispose();
    }
}
