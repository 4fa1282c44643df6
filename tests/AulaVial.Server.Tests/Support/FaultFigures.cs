using System.Collections.Concurrent;

namespace AulaVial.Server.Tests.Support;

/// <summary>
/// Counts what the fault suite put the server through (crashes, updates, bad inputs); written to
/// fault-figures.txt in the test output folder when the test process ends.
/// </summary>
public static class FaultFigures
{
    static readonly ConcurrentDictionary<string, long> Counts = new();

    static FaultFigures()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            var lines = Counts.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}: {kv.Value}");
            try { File.WriteAllLines(Path.Combine(AppContext.BaseDirectory, "fault-figures.txt"), lines); }
            catch (IOException) { }
        };
    }

    public static void Add(string what, long count) => Counts.AddOrUpdate(what, count, (_, c) => c + count);
}
