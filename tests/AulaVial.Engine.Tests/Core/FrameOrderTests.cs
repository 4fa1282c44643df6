/*
 * Pins down the order in which the engine calls component hooks and resumes coroutines, frame by
 * frame. Each test builds a small scene, advances the host with explicit ticks and compares a list
 * of names that the components wrote as they were called. Components that share one journal reveal
 * their order relative to each other. The expected lists are exact in most tests, so an extra or
 * missing call fails as surely as a wrong order.
 */
using System.Collections;
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Phases : Component
    {
        public readonly List<string> Log = new();
        protected override void Start() => StartCoroutine(Seq());
        protected override void FixedUpdate() => Log.Add("Fixed");
        protected override void Update() => Log.Add("Update");
        protected override void LateUpdate() => Log.Add("Late");

        /// <summary>
        /// Passes through three kinds of wait in a loop and logs after each one, so the position of
        /// an entry shows where in the frame that wait resumes.
        /// </summary>
        private IEnumerator Seq()
        {
            while (true)
            {
                yield return null;
                Log.Add("Seq");
                yield return WaitForEndOfFrame.Instance;
                Log.Add("EndOfFrame");
                yield return WaitForFixedUpdate.Instance;
                Log.Add("AfterFixed");
            }
        }
    }

    [Fact]
    public void HooksAndSequencesRunInFrameOrder()
    {
        Phases p = null!;
        using var host = TestHost.With(s => p = s.CreateObject("P").AddComponent<Phases>());
        // Each tick of 0.02 s brings exactly one fixed update, as the expected list shows; another
        // length could change the number of Fixed entries.
        host.Tick(0.02f);
        host.Tick(0.02f);
        host.Tick(0.02f);
        // In frame 3 the sequence resumes right after the fixed update, loops round and reaches
        // the null wait again. That wait lasts until the next frame, so frame 3 has no second Seq
        // entry.
        Assert.Equal(new[]
        {
            "Fixed", "Update", "Late",                                   // frame 1: the sequence starts in Start, waits a frame
            "Fixed", "Update", "Seq", "Late", "EndOfFrame",              // frame 2
            "Fixed", "AfterFixed", "Update", "Late",                     // frame 3
        }, p.Log);
    }

    [Fact]
    public void LifecycleHooksFollowCreationActivationAndDestruction()
    {
        var journal = new List<string>();
        GameObject a = null!;
        using var host = TestHost.With(s =>
        {
            a = s.CreateObject("A");
            a.AddComponent<Probe>().Journal = journal;
            Assert.Empty(journal); // deferred until the scene is built
        });
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, journal);

        host.Tick(0.01f);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate" }, journal);

        journal.Clear();
        // Switching an object off and on calls its hooks at once, and the tick between adds
        // nothing while it is inactive. Awake and Start do not run again on the second activation.
        a.SetActive(false);
        host.Tick(0.01f);
        a.SetActive(true);
        // Destruction is deferred: the journal is unchanged until the next tick, which calls
        // OnDisable and OnDestroy without another Update.
        GameObject.Destroy(a);
        Assert.Equal(new[] { "A.OnDisable", "A.OnEnable" }, journal);
        host.Tick(0.01f);
        Assert.Equal(new[] { "A.OnDisable", "A.OnEnable", "A.OnDisable", "A.OnDestroy" }, journal);
        Assert.True(a.IsDestroyed);
        Assert.Null(host.Scenes.ActiveScene!.Find("A"));
    }

    [Fact]
    public void ComponentOnInactiveObjectAwakesOnFirstActivation()
    {
        var journal = new List<string>();
        GameObject a = null!;
        using var host = TestHost.With(s =>
        {
            a = s.CreateObject("A");
            // The object is switched off before the component is added, so nothing may run, not
            // even Awake, until the first activation.
            a.SetActive(false);
            a.AddComponent<Probe>().Journal = journal;
        });
        host.Tick(0.005f);
        Assert.Empty(journal);
        a.SetActive(true);
        host.Tick(0.005f);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate" }, journal);
    }

    [Fact]
    public void ObjectsAddedDuringUpdateStartNextFrame()
    {
        var journal = new List<string>();
        using var host = TestHost.With(s => s.CreateObject("Spawner").AddComponent<Spawner>().Journal = journal);
        host.Tick(0.005f);
        // The child wakes at once, inside its parent's Update, but Start and the update hooks wait
        // for the following tick.
        Assert.Equal(new[] { "Child.Awake", "Child.OnEnable" }, journal);
        host.Tick(0.005f);
        Assert.Equal(new[] { "Child.Awake", "Child.OnEnable", "Child.Start", "Child.Update", "Child.LateUpdate" }, journal);
    }

    private sealed class Spawner : Component
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Limits the spawner to one child; without it the second tick would add another and break
        /// the expected list.
        /// </summary>
        private bool _done;

        protected override void Update()
        {
            if (_done) return;
            _done = true;
            // A template: the new component's fields are set before its Awake runs.
            Instantiate(parent =>
            {
                var child = new GameObject("Child", parent);
                child.AddComponent<Probe>().Journal = Journal;
                return child;
            }, GameObject);
        }
    }

    [Fact]
    public void HookExceptionIsLoggedAndTheFrameGoesOn()
    {
        var journal = new List<string>();
        using var host = TestHost.With(s =>
        {
            // The failing component is created before the good one, to show that its exception
            // does not keep later components from being updated.
            s.CreateObject("Bad").AddComponent<Thrower>();
            s.CreateObject("Good").AddComponent<Probe>().Journal = journal;
        });
        host.Tick();
        Assert.Contains("Good.Update", journal);
        // The log entry must name the component type, the hook and the object, which is what a
        // maintainer needs to find the culprit.
        Assert.Contains(host.Errors(), e => e.Text.Contains("Thrower.Update on 'Bad' failed"));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
