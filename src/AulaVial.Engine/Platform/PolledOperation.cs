namespace AulaVial.Engine;

/// <summary>
/// Base of the asynchronous platform operations. The work runs on a worker (a Task); the
/// operation's public state changes only when the host polls it on the main thread at the start
/// of a frame, so game code never sees a half-updated result.
/// </summary>
public abstract class PolledOperation : IPendingOperation, IDisposable
{
    private protected readonly CancellationTokenSource Cancel = new();

    /// <summary>True once the result is final (set on the main thread).</summary>
    public bool IsDone { get; private protected set; }

    /// <summary>The work in flight; null for operations that finished at once.</summary>
    internal Task? Work { get; private protected set; }

    /// <summary>True when the work waits on a real network, false for scripted fakes.</summary>
    internal bool IsRealIo { get; private protected set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Main thread: copies the finished work's result into the public state.</summary>
    internal abstract void CompleteFromWork();

    /// <summary>Releases the operation; one still in flight is cancelled (it then ends as aborted).</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // The source is not disposed: the worker may still hold its token, and a source without
        // timers owns nothing that needs releasing.
        if (!IsDone) Cancel.Cancel();
        GC.SuppressFinalize(this);
    }
}

/// <summary>The host's list of operations in flight, polled once per frame.</summary>
internal sealed class IoPoller
{
    private readonly List<PolledOperation> _inFlight = new();

    public int Count => _inFlight.Count;

    public void Track(PolledOperation op)
    {
        lock (_inFlight) _inFlight.Add(op);
    }

    /// <summary>Start of frame, main thread: completes finished operations.</summary>
    public void Poll()
    {
        if (_inFlight.Count == 0) return;
        lock (_inFlight)
        {
            for (int i = 0; i < _inFlight.Count; i++)
            {
                var op = _inFlight[i];
                if (op.Work == null || !op.Work.IsCompleted) continue;
                op.CompleteFromWork();
                _inFlight.RemoveAt(i--);
            }
        }
    }

    public bool HasRealIo
    {
        get
        {
            lock (_inFlight)
                foreach (var op in _inFlight)
                    if (op.IsRealIo) return true;
            return false;
        }
    }

    /// <summary>Blocks until some real operation in flight finishes, or the time limit passes.</summary>
    public void WaitForRealIo(TimeSpan limit)
    {
        Task[] tasks;
        lock (_inFlight) tasks = _inFlight.Where(o => o.IsRealIo && o.Work != null).Select(o => o.Work!).ToArray();
        if (tasks.Length == 0 || limit <= TimeSpan.Zero) return;
        Task.WaitAny(tasks, limit);
    }
}
