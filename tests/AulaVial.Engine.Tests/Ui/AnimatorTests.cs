/*
 * Checks how an Animator plays named states on a panel that starts hidden. Screen builds the
 * canvas, the panel with its CanvasGroup and two states, one that shows and fades in and one that
 * fades out and hides. The tests call Play, advance the host and read the panel's alpha, its
 * active flag and the animator's state name and history. States may be recipes or functions that
 * return a sequence.
 */
using System.Collections;
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Ui;

public class AnimatorTests
{
    private static HeadlessHost Screen(out Animator animator, out CanvasGroup panel)
    {
        // Lambdas cannot capture out parameters, so the builder fills these locals and they are
        // copied out after the scene has loaded.
        Animator a = null!;
        CanvasGroup p = null!;
        var host = TestHost.With(s =>
        {
            var root = Widgets.NewCanvas(s).GameObject;
            a = root.AddComponent<Animator>();
            var img = Widgets.NewPanel(root, "ErrorPanel");
            p = img.GameObject.AddComponent<CanvasGroup>();
            img.GameObject.SetActive(false);
            var go = img.GameObject;
            a.AddState("ShowErrorMessage", new AnimationRecipe()
                .Show(go)
                .Fade(p, 0, 1, 0.3f, Ease.OutCubic)
                .Move(img.RectTransform, new Vector2(0, 40), Vector2.Zero, 0.3f));
            // The hide is delayed by exactly the length of the fade, so the panel goes inactive
            // only when its alpha has reached 0.
            a.AddState("HideErrorMessage", new AnimationRecipe()
                .Fade(p, 1, 0, 0.25f, Ease.Linear)
                .Hide(go, delay: 0.25f));
        });
        host.Tick();
        animator = a;
        panel = p;
        return host;
    }

    [Fact]
    public void PlayRunsTheRecipeAndReportsTheState()
    {
        using var host = Screen(out var animator, out var panel);
        Assert.Equal("", animator.CurrentStateName);
        animator.Play("ShowErrorMessage");
        Assert.True(panel.GameObject.ActiveSelf);    // shown at once
        // Play applies the starting values itself: no tick has run yet.
        Assert.Equal(0, panel.Alpha);
        host.RunFor(0.15f);
        // OutCubic at half time is 1 - 0.5^3 = 0.875; the range leaves room for where the frames
        // fall.
        Assert.InRange(panel.Alpha, 0.6f, 0.95f);    // eased: more than half way at half time
        // Brings the total to 0.35 s, past the 0.3 s of the recipe.
        host.RunFor(0.2f);
        Assert.Equal(1, panel.Alpha);
        Assert.Equal(Vector2.Zero, panel.GameObject.RectTransform!.AnchoredPosition);
        Assert.Equal("ShowErrorMessage", animator.CurrentStateName);
        Assert.False(animator.IsPlaying());
    }

    [Fact]
    public void PlayingAnotherStateStopsTheRunningOne()
    {
        using var host = Screen(out var animator, out var panel);
        animator.Play("ShowErrorMessage");
        // Stops a third of the way into the show state. Were that state still running afterwards,
        // it would drive the alpha back to 1 against the fade out.
        host.RunFor(0.1f);
        animator.Play("HideErrorMessage");
        host.RunFor(0.5f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0, panel.Alpha);
        Assert.Equal("HideErrorMessage", animator.CurrentStateName);
        Assert.Equal(new[] { "ShowErrorMessage", "HideErrorMessage" }, animator.History);
    }

    [Fact]
    public void UnknownStateLogsAWarningAndKeepsTheCurrentOne()
    {
        using var host = Screen(out var animator, out _);
        animator.Play("ShowErrorMessage");
        animator.Play("Nope");
        Assert.Equal("ShowErrorMessage", animator.CurrentStateName);
        Assert.True(host.Log.Contains(LogLevel.Warning, "unknown state 'Nope'"));
    }

    [Fact]
    public void SequenceStatesAndPauseHoldTheAnimation()
    {
        using var host = Screen(out var animator, out var panel);
        // Registers a function and not an iterator, since an iterator can be run only once and
        // each Play needs a new one.
        animator.AddState("Blink", () => Blink(panel));
        animator.Play("Blink");
        // Set after Play, so the alpha is already 0 and the tween is what has to stand still
        // during the next second.
        Time.TimeScale = 0;
        host.RunFor(1);
        Assert.Equal(0, panel.Alpha, 3);
        Time.TimeScale = 1;
        host.RunFor(0.5f);
        Assert.Equal(1, panel.Alpha, 3);
    }

    private static IEnumerator Blink(CanvasGroup g)
    {
        g.Alpha = 0;
        // The sequence waits here until the tween ends, 0.4 s of scaled time.
        yield return Tween.Fade(g, 1, 0.4f, Ease.Linear);
    }
}
