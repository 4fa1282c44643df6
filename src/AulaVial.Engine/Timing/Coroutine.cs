using System.Collections;

namespace AulaVial.Engine;

/// <summary>
/// Handle of a running sequence (a C# iterator run by its component's runner). Yield it from
/// another sequence to wait for its end; stop it through <see cref="Component.StopCoroutine"/>
/// or <see cref="Stop"/>. Stopping disposes the iterators, so their finally blocks run.
/// </summary>
public sealed class Coroutine : IPendingOperation
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal WaitKind Wait;
    internal float Remaining;      // seconds left of a timed wait
    internal float Credit;         // time past the end of the last timed wait, carried into the next
    internal object? WaitTarget;   // condition, handle or operation waited for
    internal int YieldFrame;
    internal long YieldSerial;
    internal bool Executing;
    internal bool StopRequested;
    private readonly CoroutineScheduler? _scheduler;

    internal Coroutine(Component? owner, CoroutineScheduler? scheduler)
    {
        Owner = owner;
        _scheduler = scheduler;
    }

    /// <summary>The component running this sequence.</summary>
    public Component? Owner { get; }

    /// <summary>True once the sequence ended, was stopped, or failed.</summary>
    public bool IsDone { get; internal set; }

    public bool IsRunning => !IsDone;

    /// <summary>Stops the sequence (a no-op once done). Safe to call from inside the sequence.</summary>
    public void Stop()
    {
        if (IsDone) return;
        if (Executing) StopRequested = true;
        else _scheduler?.Finish(this);
    }

    internal static Coroutine Finished()
    {
        return new Coroutine(null, null) { IsDone = true };
    }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    Realtime,
    EndOfFrame,
    FixedUpdate,
    Until,
    While,
    Pending,
}
