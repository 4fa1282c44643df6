using System.Collections;
using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>
/// The runner of timed sequences that outlive the object that asked for them (fades above all).
/// It sits on the current scene's camera, so its sequences end with the scene; <see cref="Instance"/>
/// names the runner created last.
/// </summary>
public class StaticCoroutine : Component
{
    private static readonly HostLocal<StaticCoroutine> instance = new(() => null);
    private static readonly Action DoNothing = () => { };

    public static StaticCoroutine? Instance => instance.Value;

    protected override void Awake() => instance.Value = this;

    /// <summary>Runs <paramref name="routine"/> on <see cref="Instance"/> at once, then <paramref name="onComplete"/>.</summary>
    public void DoRoutine(IEnumerator routine, Action? onComplete = null) => Run(0f, routine, onComplete);

    /// <summary>Runs <paramref name="routine"/> on <see cref="Instance"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void DoRoutine(float delaySeconds, IEnumerator routine, Action? onComplete = null) => Run(delaySeconds, routine, onComplete);

    /// <summary>Stops every sequence of this runner; no completion of theirs runs.</summary>
    public void StopAllCoroutines(Action? OnComplete)
    {
        StopAllCoroutines();
        OnComplete?.Invoke();
    }

    private static void Run(float delay, IEnumerator routine, Action? onComplete)
    {
        var runner = Instance ?? throw new InvalidOperationException("No StaticCoroutine runner in this scene.");
        runner.StartCoroutine(runner.Perform(delay, routine, onComplete));
    }

    private IEnumerator Perform(float delay, IEnumerator routine, Action? onComplete)
    {
        onComplete ??= DoNothing;
        if (delay != 0f)
        {
            yield return new WaitForSeconds(delay);
        }
        yield return routine;
        onComplete();
    }
}
