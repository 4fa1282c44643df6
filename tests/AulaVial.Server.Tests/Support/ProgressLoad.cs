using System.Diagnostics;

namespace AulaVial.Server.Tests.Support;

/// <summary>
/// Players' progress updates at a constant arrival rate (open loop: a slow or dead server does not
/// slow the offered load). Each update carries the player's next sequence number as its points, one
/// update in flight per player, so after any fault each player's stored points must lie between the
/// last acknowledged number and the last sent one.
/// </summary>
public sealed class ProgressLoad(int codigo, IReadOnlyList<int> players)
{
    readonly Lock _lock = new();
    readonly Dictionary<int, int> _sent = players.ToDictionary(p => p, _ => 0);
    readonly Dictionary<int, int> _acked = players.ToDictionary(p => p, _ => 0);
    readonly HashSet<int> _inFlight = [];
    int _next;

    public int Acknowledged { get; private set; }
    public int Unavailable { get; private set; }
    public int TransportFailures { get; private set; }

    /// <summary>Answers other than an acknowledgement or the unavailable envelope (must stay empty).</summary>
    public List<string> Unexpected { get; } = [];

    /// <summary>Sends at <paramref name="perSecond"/> to the server of <paramref name="client"/> until <paramref name="stop"/>.</summary>
    public async Task RunAsync(ProtocolClient client, double perSecond, CancellationToken stop)
    {
        var pending = new List<Task>();
        var clock = Stopwatch.StartNew();
        for (long i = 0; !stop.IsCancellationRequested; i++)
        {
            var due = TimeSpan.FromSeconds(i / perSecond);
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                try { await Task.Delay(wait, stop); } catch (OperationCanceledException) { break; }
            }
            if (NextPlayer() is { } p) pending.Add(SendAsync(client, p.Id, p.Seq));
        }
        await Task.WhenAll(pending);
    }

    (int Id, int Seq)? NextPlayer()
    {
        lock (_lock)
        {
            for (var k = 0; k < players.Count; k++)
            {
                var id = players[_next++ % players.Count];
                if (_inFlight.Add(id)) return (id, ++_sent[id]);
            }
            return null;
        }
    }

    async Task SendAsync(ProtocolClient client, int id, int seq)
    {
        Answer? answer = null;
        try
        {
            answer = await client.PostAsync(Routes.Update, id.ToString(), ("id", id.ToString()), ("codigo", codigo.ToString()),
                ("ronda", "0"), ("estadoRonda", "2"), ("puntos", seq.ToString()), ("datos", "{\"seq\":" + seq + ",\"relleno\":\"" + new string('x', 512) + "\"}"));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or System.Net.Sockets.SocketException)
        {
            // The server died with the request in flight: not acknowledged, it may or may not be stored.
            // (A connection reset just as it opens can surface as a bare SocketException.)
        }
        lock (_lock)
        {
            _inFlight.Remove(id);
            if (answer is null) TransportFailures++;
            else if (answer.HttpStatus == 200 && answer.Status) { Acknowledged++; _acked[id] = Math.Max(_acked[id], seq); }
            else if (answer.HttpStatus == 200 && answer.Root.GetProperty("error").GetString() == ErrorCodes.Unavailable) Unavailable++;
            else Unexpected.Add($"HTTP {answer.HttpStatus}: {answer.Text}");
        }
    }

    /// <summary>Checks every player's stored points: at least the last acknowledged, at most the last sent.</summary>
    public async Task AssertNothingAcknowledgedLostAsync(Func<int, Task<int>> storedPoints)
    {
        foreach (var id in players)
        {
            var stored = await storedPoints(id);
            int acked, sent;
            lock (_lock) (acked, sent) = (_acked[id], _sent[id]);
            Assert.True(stored >= acked && stored <= Math.Max(sent, 0) || (acked == 0 && stored == Scoring.InitPoints),
                $"player {id}: stored {stored}, acknowledged {acked}, sent {sent}");
        }
    }
}
