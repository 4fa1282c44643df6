/*
 * Exercises scene loading, finders, deferred destruction, prefab copies, component attachment and
 * host isolation on a headless host. Each test builds its first scene in the callback given to
 * TestHost.With, advances frames by hand with Tick, and reads results from the host or from the
 * static SceneManager and Time. Small private components serve as probes: their hooks write what
 * they saw into a field or a shared journal. How many Tick calls come before an assertion is part
 * of what is being tested.
 */
using System.Collections;
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Looper : Component
    {
        /// <summary>
        /// Set only in Loop's finally block. The loop never ends by itself, so true means the
        /// coroutine's enumerator was disposed.
        /// </summary>
        public bool Cleaned;
        protected override void Start() => StartCoroutine(Loop());

        private IEnumerator Loop()
        {
            try { while (true) yield return null; }
            finally { Cleaned = true; }
        }
    }

    [Fact]
    public void LoadCompletesInALaterFrameAndReplacesTheScene()
    {
        // One list shared by the probes of both scenes, so the order of hooks across the swap can
        // be compared.
        var journal = new List<string>();
        Looper looper = null!;
        using var host = TestHost.With(s =>
        {
            var a = s.CreateObject("A");
            a.AddComponent<Probe>().Journal = journal;
            looper = a.AddComponent<Looper>();
        }, "First");
        host.Scenes.Register("Second", s => s.CreateObject("B").AddComponent<Probe>().Journal = journal);
        // Runs Start, so Loop is already inside its try block when the load comes; an enumerator
        // that was never advanced would skip its finally on disposal.
        host.Tick();
        // Kept because ActiveScene refers to the new scene after the swap.
        var oldScene = host.Scenes.ActiveScene!;

        var op = SceneManager.LoadSceneAsync("Second");
        Assert.False(op.IsDone);
        host.Tick();                       // the frame after the request
        Assert.Equal("Second", SceneManager.ActiveSceneName);
        Assert.True(op.IsDone);
        Assert.False(oldScene.IsLoaded);
        Assert.True(looper.Cleaned);
        Assert.Null(host.Scenes.ActiveScene!.Find("A"));
        // Cuts off everything before A's teardown and drops the per-frame update entries; what
        // remains shows that the old scene is torn down completely before the new one wakes.
        Assert.Equal(
            new[] { "A.OnDisable", "A.OnDestroy", "B.Awake", "B.OnEnable" },
            journal.SkipWhile(j => j != "A.OnDisable").Where(j => !j.EndsWith("Update")).ToArray());
    }

    [Fact]
    public void LoadAskedDuringAFrameWaitsForTheNextFrame()
    {
        using var host = TestHost.With(s => s.CreateObject("Loader").AddComponent<LoadOnFirstUpdate>(), "First");
        host.Scenes.Register("Second", s => s.CreateObject("B"));
        // LoadOnFirstUpdate makes its request during this frame, yet the scene stays; the swap
        // belongs to the next Tick.
        host.Tick();
        Assert.Equal("First", host.Scenes.ActiveSceneName);
        host.Tick();
        Assert.Equal("Second", host.Scenes.ActiveSceneName);
    }

    private sealed class LoadOnFirstUpdate : Component
    {
        /// <summary>
        /// Keeps the component to one request, however many frames it lives through.
        /// </summary>
        private bool _asked;
        protected override void Update()
        {
            if (_asked) return;
            _asked = true;
            SceneManager.LoadSceneAsync("Second");
        }
    }

    [Fact]
    public void UnknownSceneNameFailsWithAClearMessage()
    {
        using var host = TestHost.With(_ => { }, "Known");
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nope"));
        Assert.Contains("'Nope' is not registered", e.Message);
        Assert.Contains("Known", e.Message);
        // A frame after the refusal shows that no load was left pending.
        host.Tick();
        Assert.Equal("Known", host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void FindersReturnNullOrThrowClearly()
    {
        using var host = TestHost.With(s =>
        {
            var root = s.CreateObject("Root");
            // Deep is never switched off itself; it is inactive only through its parent Hidden, so
            // the queries below test inherited inactivity.
            var hidden = new GameObject("Hidden", root);
            hidden.SetActive(false);
            new GameObject("Deep", hidden).AddComponent<Probe>();
        });
        var scene = host.Scenes.ActiveScene!;
        Assert.NotNull(scene.Find("Deep"));                       // inactive objects are found by name
        Assert.Null(scene.Find("Missing"));
        Assert.Null(scene.FindObjectOfType<Probe>());             // but component queries skip them
        Assert.NotNull(scene.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Contains("no object named 'Missing'", Assert.Throws<InvalidOperationException>(() => scene.Get("Missing")).Message);
        // Deep exists here, so the message must be about the missing component and not about a
        // missing object.
        Assert.Contains("has no Camera", Assert.Throws<InvalidOperationException>(() => scene.Get<Camera>("Deep")).Message);
        Assert.NotNull(scene.Get<Probe>("Deep"));
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        using var host = TestHost.With(s => s.CreateObject("Killer").AddComponent<KillsVictim>());
        host.Scenes.ActiveScene!.CreateObject("Victim");
        host.Tick();
        var k = host.Scenes.ActiveScene!.Get<KillsVictim>("Killer");
        Assert.True(k.StillFoundAfterDestroy);
        Assert.Null(host.Scenes.ActiveScene.Find("Victim"));
    }

    private sealed class KillsVictim : Component
    {
        public bool StillFoundAfterDestroy;
        protected override void Update()
        {
            var v = Scene.Find("Victim");
            // Once the victim is gone, later frames leave the recorded value alone.
            if (v == null) return;
            Destroy(v);
            // Read in the same Update call as Destroy, to show that the object still belongs to
            // its scene until the frame ends.
            StillFoundAfterDestroy = v.Scene.RootObjects.Contains(v);
        }
    }

    [Fact]
    public void PrefabCopiesAreFullyBuiltBeforeAwake()
    {
        using var host = TestHost.With(_ => { });
        // NeedsSibling is added before Sibling on purpose: if Awake ran as each component was
        // added, it would find no Sibling and FoundSibling would be false.
        var template = new Prefab(parent =>
        {
            var go = new GameObject("Item", parent);
            go.AddComponent<NeedsSibling>();
            go.AddComponent<Sibling>();
            return go;
        });
        var root = host.Scenes.ActiveScene!.CreateObject("List");
        var a = GameObject.Instantiate(template, root);
        var b = GameObject.Instantiate(template, root);
        Assert.NotSame(a, b);
        Assert.Equal(2, root.Children.Count);
        Assert.True(a.GetComponent<NeedsSibling>()!.FoundSibling);
    }

    private sealed class Sibling : Component { }

    private sealed class NeedsSibling : Component
    {
        public bool FoundSibling;
        protected override void Awake() => FoundSibling = GetComponent<Sibling>() != null;
    }

    [Fact]
    public async Task HostsOnDifferentThreadsDoNotShareState()
    {
        // Each run builds its own host and sets the static time scale on its own task. One second
        // in 0.1 s frames should give 1 at scale 1 and 0.5 at scale 0.5; a shared scale or clock
        // would mix the two.
        float Run(float scale)
        {
            using var host = TestHost.With(_ => { });
            Time.TimeScale = scale;
            host.RunFor(1f, 0.1f);
            return Time.TimeSinceStart;
        }
        var t1 = Task.Run(() => Run(1));
        var t2 = Task.Run(() => Run(0.5f));
        Assert.Equal(1f, await t1, 3);
        Assert.Equal(0.5f, await t2, 3);
    }

    private sealed class Given(string word) : Component
    {
        public string Word { get; } = word;
        public string? Heard;

        /// <summary>
        /// Heard is filled only by the hook, so it proves that Awake ran on the caller's own
        /// instance.
        /// </summary>
        protected override void Awake() => Heard = Word;
    }

    [Fact]
    public void AComponentMadeByTheCallerIsAttachedWithItsHooksAndOnlyOnce()
    {
        Given made = null!;
        using var host = TestHost.With(s => made = s.CreateObject("A").AddComponent(new Given("hola")));
        Assert.Equal("hola", made.Heard);
        Assert.Same(made, host.Scenes.ActiveScene!.Find("A")!.GetComponent<Given>());
        var other = host.Scenes.ActiveScene!.CreateObject("B");
        // The component already belongs to A, so attaching it to B must throw and leave B without
        // it.
        Assert.Throws<InvalidOperationException>(() => other.AddComponent(made));
        Assert.Null(other.GetComponent<Given>());
    }
}
