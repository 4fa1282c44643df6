/*
 * Tests the full-screen colour effects and the coroutine runner that drives them, frame by frame
 * in a hosted title scene. CameraEffects draws on one overlay under the camera, and its fades
 * advance only while the host ticks. StaticCoroutine runs sequences with optional delays and
 * completions, and these end when it is stopped or the camera is hidden. Each test builds its own
 * host through Settled, so that the scene's opening fade cannot mix with the effect under test.
 */
using System.Collections;
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Screens;

namespace AulaVial.Tests.Frame;

public class CameraEffectsTests
{
    private const float Dt = 1f / 60f;
    private static readonly Color White = new(1, 1, 1, 1);

    /// <summary>A title scene whose own start fade has ended.</summary>
    private static GameTestHost Settled()
    {
        var t = new GameTestHost();
        t.Host.RunFor(0.6f);
        return t;
    }

    /// <summary>Frames until <paramref name="done"/> holds, as seconds of frame time.</summary>
    private static float SecondsUntil(GameTestHost t, Func<bool> done)
    {
        var frames = 0;
        // The limit of 600 frames, ten seconds at this step, ends the loop if the condition never
        // holds; the returned 10 then fails the caller's range check. A condition that already
        // holds gives 0.
        while (!done() && frames < 600)
        {
            t.Host.Tick(Dt);
            frames++;
        }
        return frames * Dt;
    }

    /// <summary>
    /// Half a second is 30 frames at 1/60, and the range leaves about one frame either side. The
    /// overlay is switched off at the end, not just made transparent.
    /// </summary>
    [Fact]
    public void FadeToAlphaShowsTheColourAtOnceAndClearsInHalfASecond()
    {
        using var t = Settled();
        CameraEffects.FadeToAlpha(White, 0.5f);
        var overlay = t.Overlay!;
        Assert.True(overlay.Enabled);
        Assert.Equal(White, overlay.Color);

        Assert.InRange(SecondsUntil(t, () => !overlay.Enabled), 0.48f, 0.53f);
        Assert.Equal(new Color(0, 0, 0, 0), overlay.Color);
    }

    /// <summary>
    /// The opposite of FadeToAlpha: it starts at alpha 0 and leaves the overlay enabled in the
    /// target colour, so whoever starts it must clear it. The extra second shows that the
    /// completion is not called again.
    /// </summary>
    [Fact]
    public void FadeToColorCompletesOnceAndStaysCovering()
    {
        using var t = Settled();
        var completions = 0;
        var target = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        CameraEffects.FadeToColor(target, 0.5f, () => completions++);
        var overlay = t.Overlay!;
        Assert.Equal(0f, overlay.Color.a);

        Assert.InRange(SecondsUntil(t, () => completions > 0), 0.48f, 0.53f);
        Assert.Equal(target, overlay.Color);
        t.Host.RunFor(1f);
        Assert.Equal(1, completions);
        Assert.True(overlay.Enabled);
    }

    [Fact]
    public void BlinkRisesThenFallsInHalfTheTime()
    {
        using var t = Settled();
        CameraEffects.Blink(White, 0.15f, 0.15f);
        var overlay = t.Overlay!;

        // The second measurement starts where the first one stopped, so it covers the fall alone.
        // A rise of 0.15 s takes about 9 frames, and half of that, 0.075 s, about 4 or 5.
        var rise = SecondsUntil(t, () => overlay.Color.a >= 1f);
        var fall = SecondsUntil(t, () => !overlay.Enabled);
        Assert.InRange(rise, 0.14f, 0.18f);
        Assert.InRange(fall, 0.06f, 0.1f);
        Assert.Equal(0f, overlay.Color.a);
    }

    /// <summary>
    /// Two effects in a row must share one fade canvas; a second child with that name would mean
    /// overlays pile up under the camera.
    /// </summary>
    [Fact]
    public void EffectsReuseOneOverlay()
    {
        using var t = Settled();
        CameraEffects.Blink();
        t.Host.RunFor(0.5f);
        CameraEffects.SetColor(new Color(1, 0, 0, 0.5f));

        var camera = t.Scene.Find(SceneKit.CameraName)!;
        Assert.Single(camera.Children, c => c.Name == CameraEffects.FadeCanvasName);
        Assert.Equal(new Color(1, 0, 0, 0.5f), t.Overlay!.Color);
        var canvas = camera.FindChild(CameraEffects.FadeCanvasName)!.GetComponent<Canvas>()!;
        Assert.Equal(100, canvas.SortOrder);
        Assert.Equal("white", t.Overlay.Texture?.Name);
    }

    /// <summary>
    /// After 0.2 of 0.5 s the alpha is near 0.4 and stays there. Stopping neither finishes the fade
    /// nor clears the overlay, and the completion is not called, so code waiting for it would wait
    /// on.
    /// </summary>
    [Fact]
    public void StoppingTheRunnerCancelsAFadeWithoutCompleting()
    {
        using var t = Settled();
        var completed = false;
        CameraEffects.FadeToColor(White, 0.5f, () => completed = true);
        t.Host.RunFor(0.2f);
        CameraEffects.StopAllCoroutines();
        t.Host.RunFor(1f);

        Assert.False(completed);
        Assert.InRange(t.Overlay!.Color.a, 0.3f, 0.5f);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void WithoutACameraNothingRunsAndOnlySomeFormsWarnOutsideDevelopment(bool development, int warnings)
    {
        using var t = Settled();
        GameObject.Destroy(t.Scene.Find(SceneKit.CameraName)!);
        t.Host.Tick();
        Log.IsDevelopmentBuild = development;
        // The count is taken after the camera is gone and a frame has run, so that only warnings
        // from the two calls below are compared. In both builds the effects do nothing, and their
        // completions are not called.
        var before = t.Warnings.Count();
        var completed = false;

        CameraEffects.FadeToColor(White, 0.5f, () => completed = true);
        CameraEffects.Blink(White, 0.1f, 0.1f, () => completed = true);
        t.Host.RunFor(1f);

        Assert.False(completed);
        var logged = t.Warnings.Skip(before).ToList();
        Assert.Equal(warnings, logged.Count);
        Assert.Contains("From CameraEffects -> No hay camaras activas.", logged);
        if (development)
        {
            Assert.Contains("From CameraEffects.CheckCam -> No hay camaras activas.", logged);
        }
    }

    [Fact]
    public void DoRoutineRunsAtOnceOrAfterItsDelayThenCompletes()
    {
        using var t = Settled();
        var runner = StaticCoroutine.Instance!;
        var journal = new List<string>();

        // The first step runs inside the call, before any frame, which is why "now start" is in
        // the journal at once. The delayed sequence begins after 0.5 s and ends 0.1 s later, so it
        // is absent at 0.3 s and complete at 0.9 s.
        runner.DoRoutine(Steps("now", journal), () => journal.Add("now done"));
        Assert.Equal(["now start"], journal);
        runner.DoRoutine(0.5f, Steps("later", journal), () => journal.Add("later done"));
        runner.DoRoutine(Steps("bare", journal));

        t.Host.RunFor(0.3f);
        Assert.Equal(["now start", "bare start", "now end", "now done", "bare end"], journal);
        t.Host.RunFor(0.6f);
        Assert.Equal(["now start", "bare start", "now end", "now done", "bare end", "later start", "later end", "later done"], journal);
    }

    /// <summary>
    /// The completion passed to StopAllCoroutines belongs to the stop itself and is called; the one
    /// given with the stopped sequence is lost along with it.
    /// </summary>
    [Fact]
    public void StopAllCoroutinesCallsItsCompletionButNoneOfTheSequences()
    {
        using var t = Settled();
        var runner = StaticCoroutine.Instance!;
        var journal = new List<string>();
        runner.DoRoutine(Steps("a", journal), () => journal.Add("a done"));

        runner.StopAllCoroutines(() => journal.Add("stopped"));
        t.Host.RunFor(0.5f);

        Assert.Equal(["a start", "stopped"], journal);
    }

    /// <summary>
    /// The run of 0.5 s is longer than the 0.1 s wait, so the missing "a end" means the sequence
    /// was cancelled and not merely late.
    /// </summary>
    [Fact]
    public void HidingTheCameraCancelsItsSequences()
    {
        using var t = Settled();
        var journal = new List<string>();
        StaticCoroutine.Instance!.DoRoutine(Steps("a", journal), () => journal.Add("a done"));
        t.Scene.Find(SceneKit.CameraName)!.SetActive(false);
        t.Host.RunFor(0.5f);

        Assert.Equal(["a start"], journal);
    }

    [Fact]
    public void TheNewestRunnerIsTheInstance()
    {
        using var t = Settled();
        var first = StaticCoroutine.Instance;
        // Loading another scene brings a new runner, and Instance must then belong to the current
        // scene. A reference kept from before the load is no longer the one in use.
        t.Find<SceneLoader>().LoadPlayerLogInScene();
        t.Host.RunUntil(() => t.SceneName == GameScenes.PlayerLogIn, 2f);
        t.Host.Tick();

        Assert.NotNull(StaticCoroutine.Instance);
        Assert.NotSame(first, StaticCoroutine.Instance);
        Assert.Same(t.Scene, StaticCoroutine.Instance!.Scene);
    }

    /// <summary>
    /// The body of an iterator does not run until it is advanced, so "start" in the journal proves
    /// that the runner took the first step.
    /// </summary>
    private static IEnumerator Steps(string name, List<string> journal)
    {
        journal.Add(name + " start");
        yield return new WaitForSeconds(0.1f);
        journal.Add(name + " end");
    }
}
