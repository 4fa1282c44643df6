using AulaVial.Data;

namespace AulaVial.Bot;

/// <summary>
/// Runs a group of simulated players in this process, each on a thread of its own with its own
/// host and preference file, and prints one final line per player.
/// </summary>
public static class BotRun
{
    public static BotReport Run(BotOptions options, CancellationToken stop = default)
    {
        var names = options.Nicknames();
        var results = new BotResult[names.Count];
        var key = BotAnswerKey.Shipped;
        var threads = names.Select((nick, i) => new Thread(() =>
        {
            results[i] = PlayOne(options, nick, options.Seed + i, key, stop);
        })
        {
            Name = "bot " + nick,
            IsBackground = true,
            Priority = options.Priority,
        }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        foreach (var r in results)
        {
            options.Output(FinalLine(r));
        }
        return new BotReport(results);
    }

    public static string FinalLine(BotResult r)
    {
        var total = $"Bot {r.Nick} total: {r.Points.ToString(System.Globalization.CultureInfo.InvariantCulture)} puntos";
        return r.Error is { } error ? total + " (error: " + error + ")"
            : r.Stopped ? total + " (detenido)"
            : total;
    }

    private static BotResult PlayOne(BotOptions options, string nick, int seed, BotAnswerKey key, CancellationToken stop)
    {
        try
        {
            using var player = new BotPlayer(options, nick, seed, key);
            return player.Play(stop);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault in one player must not take the others down; it is reported with its line.
            return new BotResult(nick, Serialized.Participante.INIT_POINTS, [], false, e.GetType().Name + ": " + e.Message);
        }
    }
}
