/*
 * Pins down how sequences started on a component run, wait, nest, stop and fail. Make supplies a
 * host with one Runner that has already lived through a frame. Each test then starts local
 * iterator functions on it, advances time with Tick, RunFrames or RunFor, and reads the flags or
 * logs that the iterators wrote. The host is disposed at the end of each test, so no sequence
 * outlives its test.
 */
using System.Collections;
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Timing;

public class CoroutineTests
{
    private sealed class Runner : Component { }

    /// <summary>
    /// The builder runs inside With and assigns r, which is why the null start value is never seen
    /// by callers. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Make()
    {
        Runner r = null!;
        var host = TestHost.With(s => r = s.CreateObject("Runner").AddComponent<Runner>());
        host.Tick();
        return (host, r);
    }

    [Fact]
    public void StartRunsAtOnceUpToTheFirstYield()
    {
        var (host, r) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Seq()
        {
            log.Add("a");
            yield return null;
            log.Add("b");
        }
        r.StartCoroutine(Seq());
        Assert.Equal(new[] { "a" }, log);
        host.Tick();
        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Fact]
    public void ReusedWaitCarriesTheOvershootSoRepeatedWaitsKeepGameTime()
    {
        var (host, r) = Make();
        using var _ = host;
        // A single instance is yielded again and again, because the time left over from one wait
        // is carried into the next through it.
        var wait = new WaitForSeconds(0.25f);
        int count = 0;
        IEnumerator Seq()
        {
            while (true)
            {
                yield return wait;
                count++;
            }
        }
        r.StartCoroutine(Seq());
        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // Tick four leaves 0.2 s over (1.2 less 4 x 0.25). With the next 0.3 s that makes 0.5
            // s, so two waits end in the fifth tick and the count jumps from 4 to 6.
            host.Tick(0.3f);
            counts.Add(count);
        }
        // 0.3 s frames: after 0.3, 0.6, 0.9, 1.2, 1.5 s, floor(t / 0.25) waits have ended.
        Assert.Equal(new[] { 1, 2, 3, 4, 6 }, counts);
    }

    /// <summary>
    /// The rows sum to 30/60 = 0.5 s, 10 x 0.1 = 1 s, and 0.3 s for a 0.1 s wait. 1/60 and 0.1 are
    /// not exact as floats, yet the wait must not slip by a frame through rounding.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60, 30)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.1f, 0.3f, 1)]
    public void WaitForSecondsEndsInTheFrameThatReachesIt(float seconds, float dt, int frames)
    {
        var (host, r) = Make();
        using var _ = host;
        bool done = false;
        IEnumerator Seq()
        {
            yield return new WaitForSeconds(seconds);
            done = true;
        }
        r.StartCoroutine(Seq());
        // For the row with one frame this runs none, so the check below then shows that the wait
        // does not end inside StartCoroutine.
        host.RunFrames(frames - 1, dt);
        Assert.False(done);
        host.Tick(dt);
        Assert.True(done);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledWaitsButNotRealtimeOnes()
    {
        var (host, r) = Make();
        using var _ = host;
        bool scaled = false, real = false;
        IEnumerator A() { yield return new WaitForSeconds(0.5f); scaled = true; }
        IEnumerator B() { yield return new WaitForSecondsRealtime(0.5f); real = true; }
        r.StartCoroutine(A());
        r.StartCoroutine(B());
        Time.TimeScale = 0;
        // Two seconds of frames pass, four times the wait, but at scale zero none of it counts for
        // the scaled sequence.
        host.RunFor(2f);
        Assert.False(scaled);
        Assert.True(real);
        Time.TimeScale = 1;
        // The scaled wait still has its full 0.5 s to go, which this run just covers.
        host.RunFor(0.5f);
        Assert.True(scaled);
    }

    [Fact]
    public void NestedSequenceRunsInPlaceAndParentResumesWhenItEnds()
    {
        var (host, r) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Child()
        {
            log.Add("child-start");
            yield return new WaitForSeconds(0.1f);
            log.Add("child-end");
        }
        IEnumerator Parent()
        {
            log.Add("parent-start");
            yield return Child();
            log.Add("parent-end");
        }
        r.StartCoroutine(Parent());
        Assert.Equal(new[] { "parent-start", "child-start" }, log);
        // Two frames of 0.05 s. The child ends in the second, and the parent has to resume in that
        // same frame, as no further tick follows.
        host.RunFor(0.1f, 0.05f);
        Assert.Equal(new[] { "parent-start", "child-start", "child-end", "parent-end" }, log);
    }

    [Fact]
    public void YieldingAHandleWaitsForThatSequence()
    {
        var (host, r) = Make();
        using var _ = host;
        bool after = false;
        var inner = r.StartCoroutine(Wait(0.5f));
        IEnumerator Outer() { yield return inner; after = true; }
        r.StartCoroutine(Outer());
        // After 0.4 s the inner wait of 0.5 s is still open. The next 0.2 s goes one frame beyond
        // its end, so the test holds whether the outer sequence resumes in the same frame or the
        // following one.
        host.RunFor(0.4f, 0.1f);
        Assert.False(after);
        host.RunFor(0.2f, 0.1f);
        Assert.True(after);
        Assert.True(inner.IsDone);
    }

    private static IEnumerator Wait(float s)
    {
        yield return new WaitForSeconds(s);
    }

    [Fact]
    public void StoppingDisposesNestedIteratorsSoFinallyBlocksRun()
    {
        var (host, r) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner()
        {
            try { yield return new WaitForSeconds(10); }
            finally { log.Add("inner-finally"); }
        }
        IEnumerator Outer()
        {
            try { yield return Inner(); }
            finally { log.Add("outer-finally"); }
        }
        var co = r.StartCoroutine(Outer());
        // Both iterators are now suspended inside their try blocks, with nearly 10 s left, so only
        // being stopped can run the finally blocks.
        host.Tick();
        r.StopCoroutine(co);
        // The innermost iterator is disposed first, the order in which nested calls would unwind.
        Assert.Equal(new[] { "inner-finally", "outer-finally" }, log);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void SequenceCanStopItself()
    {
        var (host, r) = Make();
        using var _ = host;
        var log = new List<string>();
        Coroutine? self = null;
        IEnumerator Seq()
        {
            try
            {
                // This yield lets StartCoroutine return and fill in self; before it, self would
                // still be null when read below.
                yield return null;
                // The iterator is executing at this moment, so it cannot be cut short here. It
                // runs on to its next yield and is ended there, which is why after-stop is logged
                // but never is not.
                r.StopCoroutine(self);
                log.Add("after-stop");
                yield return null;
                log.Add("never");
            }
            finally { log.Add("finally"); }
        }
        self = r.StartCoroutine(Seq());
        host.RunFrames(3);
        Assert.Equal(new[] { "after-stop", "finally" }, log);
    }

    [Fact]
    public void HidingTheObjectOrAnAncestorStopsItsSequences()
    {
        Runner child = null!;
        GameObject parent = null!;
        using var host = TestHost.With(s =>
        {
            parent = s.CreateObject("Parent");
            child = new GameObject("Child", parent).AddComponent<Runner>();
        });
        host.Tick();
        bool cleaned = false;
        int ticks = 0;
        IEnumerator Seq()
        {
            try { while (true) { ticks++; yield return null; } }
            finally { cleaned = true; }
        }
        var co = child.StartCoroutine(Seq());
        host.RunFrames(2);
        // Only the parent is switched off; the child's own flag is untouched. The clean-up happens
        // within this call, since the checks below run without a tick.
        parent.SetActive(false);
        Assert.True(cleaned);
        Assert.True(co.IsDone);
        int seen = ticks;
        parent.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(seen, ticks); // showing again does not resume it
    }

    [Fact]
    public void StartingOnAnInactiveObjectGivesAFinishedHandleAndAWarning()
    {
        var (host, r) = Make();
        using var _ = host;
        r.GameObject.SetActive(false);
        // The call neither throws nor returns null, so a caller can test or hold the handle as
        // usual.
        var co = r.StartCoroutine(Wait(1));
        Assert.True(co.IsDone);
        Assert.True(host.Log.Contains(LogLevel.Warning, "Sequence not started"));
    }

    [Fact]
    public void WaitUntilAndWaitWhileCheckInLaterFrames()
    {
        var (host, r) = Make();
        using var _ = host;
        bool flag = false, untilDone = false, whileDone = false;
        // Both sequences wait for the same event: one until flag is true, the other while it is
        // not.
        IEnumerator U() { yield return new WaitUntil(() => flag); untilDone = true; }
        IEnumerator W() { yield return new WaitWhile(() => !flag); whileDone = true; }
        r.StartCoroutine(U());
        r.StartCoroutine(W());
        host.RunFrames(3);
        Assert.False(untilDone || whileDone);
        flag = true;
        // One tick after the flag changes is enough for both conditions to be seen and both
        // sequences to go on.
        host.Tick();
        Assert.True(untilDone && whileDone);
    }

    [Fact]
    public void DestroyingTheObjectEndsItsSequencesAtTheEndOfTheFrame()
    {
        var (host, r) = Make();
        using var _ = host;
        bool cleaned = false;
        IEnumerator Seq()
        {
            try { while (true) yield return null; }
            finally { cleaned = true; }
        }
        var co = r.StartCoroutine(Seq());
        // Destruction is deferred: the handle is still running right after this call and ends
        // during the next tick.
        GameObject.Destroy(r.GameObject);
        Assert.False(co.IsDone);
        host.Tick();
        Assert.True(cleaned);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void ThrowingSequenceIsLoggedAndEnded()
    {
        var (host, r) = Make();
        using var _ = host;
        IEnumerator Seq()
        {
            // Moves the throw out of StartCoroutine and into the tick, where the engine catches
            // it, logs it and ends the sequence, so Tick itself does not throw.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var co = r.StartCoroutine(Seq());
        host.Tick();
        Assert.True(co.IsDone);
        Assert.Contains(host.Errors(), e => e.Text.Contains("bad step"));
    }
}
