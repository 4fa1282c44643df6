using System.Diagnostics.Tracing;

namespace AulaVial.Bench;

/// <summary>
/// Where a collection's pause goes, from the runtime's own GC events heard in process: suspending the
/// threads (each reaching a safe point), the collection itself, restarting them; and what the collection
/// marked from each kind of root (stacks, finalisation queue, handles, older generations' cards), with the
/// pinned objects and handles it met. One record per collection, in the order they ended.
/// </summary>
internal sealed class GcPauseSplit : EventListener
{
    internal sealed record Pause(int Gen, double SuspendMs, double CollectMs, double RestartMs, double TotalMs,
        long[] MarkedBytes, long Pinned, long Handles, long FinalizerPromoted, long SyncBlocks);

    // GCMarkWithType's root kinds.
    internal static readonly string[] RootKinds = ["stack", "finalize", "handles", "older", "sizedref", "overflow"];

    private readonly object _gate = new();
    private readonly List<Pause> _pauses = [];
    private DateTime _suspendBegin, _suspendEnd, _start, _end, _restartBegin;
    private int _gen;
    // Suspensions happen for other reasons too (the JIT's, the debugger's): only those with a collection count.
    private bool _collected;
    private long[] _marked = new long[RootKinds.Length];
    private long _pinned, _handles, _finalizers, _syncBlocks;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Keyword GC (0x1) at informational level: the suspend/restart pairs, start/end, heap stats and marks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        lock (_gate)
        {
            switch (e.EventId)
            {
                case 9: _suspendBegin = e.TimeStamp; break;
                case 8: _suspendEnd = e.TimeStamp; break;
                case 1:
                    _start = e.TimeStamp;
                    _collected = true;
                    _gen = Convert.ToInt32(Payload(e, "Depth") ?? 0);
                    _marked = new long[RootKinds.Length];
                    break;
                case 202:
                    var kind = Convert.ToInt32(Payload(e, "Type") ?? -1);
                    if (kind >= 0 && kind < _marked.Length) _marked[kind] += Convert.ToInt64(Payload(e, "Bytes") ?? 0L);
                    break;
                case 4:
                    _pinned = Convert.ToInt64(Payload(e, "PinnedObjectCount") ?? 0L);
                    _handles = Convert.ToInt64(Payload(e, "GCHandleCount") ?? 0L);
                    _finalizers = Convert.ToInt64(Payload(e, "FinalizationPromotedCount") ?? 0L);
                    _syncBlocks = Convert.ToInt64(Payload(e, "SinkBlockCount") ?? 0L);
                    break;
                case 2: _end = e.TimeStamp; break;
                case 7: _restartBegin = e.TimeStamp; break;
                case 3:
                    if (!_collected) break;
                    _collected = false;
                    // A collection whose start was heard before the suspension's (events taken mid-pause) has no split.
                    _pauses.Add(new Pause(_gen, Ms(_suspendBegin, _suspendEnd), _start >= _suspendBegin ? Ms(_start, _end) : double.NaN, Ms(_restartBegin, e.TimeStamp),
                        Ms(_suspendBegin, e.TimeStamp), _marked, _pinned, _handles, _finalizers, _syncBlocks));
                    break;
            }
        }
    }

    private static double Ms(DateTime from, DateTime to) => (to - from).TotalMilliseconds;

    private static object? Payload(EventWrittenEventArgs e, string name)
    {
        var i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 ? e.Payload![i] : null;
    }

    /// <summary>Takes the records so far (events arrive on the listener's own thread, a little late).</summary>
    public List<Pause> Take()
    {
        Thread.Sleep(1200);
        lock (_gate)
        {
            var taken = _pauses.ToList();
            _pauses.Clear();
            return taken;
        }
    }

    public static string Describe(Pause p) =>
        $"gen {p.Gen}: {p.TotalMs:0.00} ms = suspend {p.SuspendMs:0.00} + collect {p.CollectMs:0.00} + restart {p.RestartMs:0.00} (+ {p.TotalMs - p.SuspendMs - p.CollectMs - p.RestartMs:0.00} between); " +
        $"marked {string.Join(", ", p.MarkedBytes.Select((b, k) => (b, k)).Where(x => x.b > 0).Select(x => $"{RootKinds[x.k]} {x.b / 1e3:0} KB"))}; " +
        $"pinned {p.Pinned}, handles {p.Handles}, finalisers promoted {p.FinalizerPromoted}, sync blocks {p.SyncBlocks}";
}
