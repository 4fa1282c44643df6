namespace AulaVial.Engine;

/// <summary>
/// Network work that is not one of the host's own requests (a handshake, a browse's question)
/// waited for by the host as its requests are: a headless host running game time faster than real
/// time holds its frames for it, so a time-out in game seconds still means the network's silence.
/// </summary>
public static class Background
{
    /// <summary>Tracks <paramref name="task"/> as real input/output of the current host; returns it.</summary>
    public static Task<T> Watch<T>(Task<T> task)
    {
        if (!task.IsCompleted)
        {
            GameHost.RequireCurrent().Io.Track(new WatchedTask(task));
        }
        return task;
    }

    private sealed class WatchedTask : PolledOperation
    {
        public WatchedTask(Task work)
        {
            Work = work;
            IsRealIo = true;
        }

        internal override void CompleteFromWork() => IsDone = true;
    }
}
