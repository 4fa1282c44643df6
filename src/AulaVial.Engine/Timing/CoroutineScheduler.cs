/*
 * Keeps started sequences in one list and polls them: Start runs a sequence to its first wait, and
 * each Resume pass steps those whose wait is over. Step calls MoveNext on the top of the
 * sequence's iterator stack and, by what was yielded, pushes a nested iterator, goes on at once,
 * or parks through Park or TimedWait. A parked sequence records the frame and pass it stopped in,
 * so it cannot resume too early. ResumeMain must run once per frame, after the clock has advanced,
 * because it subtracts the frame's duration from timed waits.
 */
using System.Collections;

namespace AulaVial.Engine;

/// <summary>
/// Runs the sequences of one host. Each frame: waits on physics steps resume after each step,
/// frame and time waits resume after Update, end-of-frame waits after drawing. A timed wait
/// that ends partway through a frame hands the excess to the next timed wait of the same
/// sequence, so "wait 0.1 s" ten times takes 1 s of game time, not ten rounded-up frames.
/// </summary>
internal sealed class CoroutineScheduler
{
    // A wait this close to its end counts as ended: sums of float frame times are not exact.
    private const float Epsilon = 1e-5f;
    /// <summary>
    /// Limits the MoveNext calls of one Step. Finished operations, nested iterators and waits
    /// covered by credit go on without parking, so a sequence yielding only these could hold the
    /// frame forever.
    /// </summary>
    private const int MaxStepsPerResume = 100_000;

    private readonly GameHost _host;
    private readonly List<Coroutine> _all = new();
    /// <summary>
    /// Number of the latest Resume pass, whatever its phase. Several physics steps can fall in one
    /// frame, so the frame number could not tell them apart.
    /// </summary>
    private long _serial;
    private bool _finishedSome;

    public CoroutineScheduler(GameHost host) => _host = host;

    public int RunningCount
    {
        get
        {
            // Finished sequences stay listed until the end of a pass, so they are skipped here.
            int n = 0;
            foreach (var c in _all) if (!c.IsDone) n++;
            return n;
        }
    }

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || owner.IsPendingDestroy || !owner.GameObject.ActiveInHierarchy)
        {
            _host.Log.Warning($"Sequence not started: '{owner.GameObject.Name}' is inactive or destroyed.");
            return Coroutine.Finished();
        }
        var co = new Coroutine(owner, this);
        co.Stack.Add(routine);
        (owner.Coroutines ??= new List<Coroutine>(2)).Add(co);
        _all.Add(co);
        // Runs to the first wait before returning, so the handle may already be done.
        Step(co);
        return co;
    }

    public void ResumeFixed() => Resume(WaitKind.FixedUpdate);
    public void ResumeMain() => Resume(WaitKind.NextFrame);
    public void ResumeEndOfFrame() => Resume(WaitKind.EndOfFrame);

    private void Resume(WaitKind phase)
    {
        _serial++;
        var clock = _host.Clock;
        int frame = clock.FrameCount;
        // Indexed because a stepped sequence may start others, which appends to the list. This
        // pass reaches those too, but the frame and serial checks hold them back.
        for (int i = 0; i < _all.Count; i++)
        {
            var co = _all[i];
            if (co.IsDone || co.Executing) continue;
            bool ready;
            switch (phase)
            {
                case WaitKind.FixedUpdate:
                    ready = co.Wait == WaitKind.FixedUpdate && co.YieldSerial < _serial;
                    break;
                case WaitKind.EndOfFrame:
                    ready = co.Wait == WaitKind.EndOfFrame && co.YieldSerial < _serial;
                    break;
                default:
                    // A wait begun in this frame, say from Update, must not be charged this
                    // frame's duration.
                    if (co.YieldFrame >= frame) { ready = false; break; }
                    ready = IsMainWaitOver(co, clock);
                    break;
            }
            if (ready) Step(co);
        }
        if (_finishedSome) Compact();
    }

    private bool IsMainWaitOver(Coroutine co, Clock clock)
    {
        switch (co.Wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Seconds:
            case WaitKind.Realtime:
                // With frames of 0.04 s, a 0.1 s wait goes to 0.06, 0.02 and −0.02. The excess
                // 0.02 becomes Credit, so a following 0.1 s wait starts at 0.08.
                co.Remaining -= co.Wait == WaitKind.Seconds ? clock.DeltaTime : clock.UnscaledDeltaTime;
                if (co.Remaining > Epsilon) return false;
                co.Credit = Math.Max(0, -co.Remaining);
                return true;
            case WaitKind.Until:
            case WaitKind.While:
                try
                {
                    bool value = ((Func<bool>)co.WaitTarget!)();
                    return co.Wait == WaitKind.Until ? value : !value;
                }
                catch (Exception e)
                {
                    _host.Log.Error($"Sequence condition on '{co.Owner?.GameObject.Name}' failed: {e}");
                    // A throwing condition ends its sequence; returning false keeps Resume from
                    // stepping the emptied stack.
                    Finish(co);
                    return false;
                }
            case WaitKind.Pending:
                // Polled in list order: a waiter placed before the sequence it waits for sees an
                // end reached in this pass only on the next frame.
                return ((IPendingOperation)co.WaitTarget!).IsDone;
            default:
                return false;
        }
    }

    /// <summary>Advances the sequence until it waits on something or ends.</summary>
    private void Step(Coroutine co)
    {
        co.Executing = true;
        // The wait that just ended tells which clock Credit was measured on, scaled or real.
        WaitKind creditKind = co.Wait;
        co.WaitTarget = null;
        int guard = 0;
        try
        {
            while (true)
            {
                if (++guard > MaxStepsPerResume)
                {
                    _host.Log.Error($"Sequence on '{co.Owner?.GameObject.Name}' made no progress and was stopped.");
                    break;
                }
                var top = co.Stack[^1];
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    _host.Log.Error($"Sequence on '{co.Owner?.GameObject.Name}' failed: {e}");
                    break;
                }
                // Stop called from inside only sets the flag, since the iterator is still running.
                // Once MoveNext has returned, its result is ignored and Finish disposes the stack.
                if (co.StopRequested) break;
                if (!moved)
                {
                    // Popped before disposal so that Finish does not dispose it a second time.
                    co.Stack.RemoveAt(co.Stack.Count - 1);
                    DisposeQuietly(top);
                    if (co.Stack.Count == 0) break;
                    continue; // the parent resumes at once
                }

                object? y = top.Current;
                switch (y)
                {
                    case null:
                        Park(co, WaitKind.NextFrame, null);
                        return;
                    case WaitForSeconds w:
                        if (TimedWait(co, w.Seconds, WaitKind.Seconds, creditKind)) return;
                        continue;
                    case WaitForSecondsRealtime w:
                        if (TimedWait(co, w.Seconds, WaitKind.Realtime, creditKind)) return;
                        continue;
                    case WaitForEndOfFrame:
                        Park(co, WaitKind.EndOfFrame, null);
                        return;
                    case WaitForFixedUpdate:
                        Park(co, WaitKind.FixedUpdate, null);
                        return;
                    case WaitUntil u:
                        Park(co, WaitKind.Until, u.Condition);
                        return;
                    case WaitWhile w:
                        Park(co, WaitKind.While, w.Condition);
                        return;
                    case IEnumerator nested:
                        co.Stack.Add(nested);
                        continue;
                    case IPendingOperation op:
                        // Goes on in the same frame and keeps any credit, as nothing was parked.
                        if (op.IsDone) continue;
                        Park(co, WaitKind.Pending, op);
                        return;
                    default:
                        Park(co, WaitKind.NextFrame, null);
                        return;
                }
            }
        }
        finally
        {
            co.Executing = false;
        }
        Finish(co);
    }

    // Returns true when the sequence now waits; false when the carried credit already covers it.
    private bool TimedWait(Coroutine co, float seconds, WaitKind kind, WaitKind creditKind)
    {
        // A zero or negative wait still gives up the frame, and Park drops the credit.
        if (seconds <= 0)
        {
            Park(co, WaitKind.NextFrame, null);
            return true;
        }
        float credit = creditKind == kind ? co.Credit : 0;
        float remaining = seconds - credit;
        if (remaining <= Epsilon)
        {
            // With 0.07 s of credit, a 0.03 s wait passes at once and leaves 0.04. A remainder
            // within Epsilon above zero makes Credit slightly negative, which lengthens the next
            // wait by that much.
            co.Credit = -remaining;
            return false;
        }
        co.Credit = 0;
        co.Remaining = remaining;
        co.Wait = kind;
        co.YieldFrame = _host.Clock.FrameCount;
        co.YieldSerial = _serial;
        return true;
    }

    private void Park(Coroutine co, WaitKind kind, object? target)
    {
        co.Credit = 0;
        co.Wait = kind;
        co.WaitTarget = target;
        co.YieldFrame = _host.Clock.FrameCount;
        co.YieldSerial = _serial;
    }

    /// <summary>Ends the sequence: disposes its iterators innermost first and detaches it.</summary>
    public void Finish(Coroutine co)
    {
        if (co.IsDone) return;
        // Set before disposal, so a Stop from a finally block returns at once.
        co.IsDone = true;
        for (int i = co.Stack.Count - 1; i >= 0; i--) DisposeQuietly(co.Stack[i]);
        co.Stack.Clear();
        co.WaitTarget = null;
        co.Owner?.Coroutines?.Remove(co);
        // Removal is left to Compact: this can run in the middle of a pass, where removing an
        // entry would make the loop skip the next one.
        _finishedSome = true;
    }

    private void DisposeQuietly(IEnumerator e)
    {
        // A hand-written IEnumerator need not be disposable. Exceptions are logged, not rethrown,
        // so the outer iterators still get disposed.
        if (e is not IDisposable d) return;
        try
        {
            d.Dispose();
        }
        catch (Exception ex)
        {
            _host.Log.Error($"Sequence cleanup failed: {ex}");
        }
    }

    private void Compact()
    {
        _finishedSome = false;
        _all.RemoveAll(static c => c.IsDone);
    }
}
