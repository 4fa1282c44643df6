using System.Collections;
using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// A declarative animator state: tracks that start at a delay (seconds after the state starts)
/// and run for a duration with an easing. All tracks run side by side; chain them with delays.
/// The state ends when its last track ends, with every track at its final value. Game time
/// (scaled): a paused game holds the animation.
/// <code>
/// new AnimationRecipe()
///     .Show(panel)
///     .Fade(panelGroup, 0, 1, 0.3f, Ease.OutCubic)
///     .Move(panelRect, new(0, 40), Vector2.Zero, 0.3f, Ease.OutCubic)
/// </code>
/// </summary>
public sealed class AnimationRecipe
{
    private readonly List<Track> _tracks = new();

    private abstract class Track
    {
        public float Delay;
        public float Duration;
        public Ease Ease;
        public bool Begun;
        public bool Done;
        public abstract void Begin();
        public abstract void Apply(float t);
    }

    private sealed class ActionTrack : Track
    {
        public required Action<float> Step;
        public Action? OnBegin;
        public override void Begin() => OnBegin?.Invoke();
        public override void Apply(float t) => Step(t);
    }

    public float Length => _tracks.Count == 0 ? 0 : _tracks.Max(t => t.Delay + t.Duration);

    private AnimationRecipe Add(float delay, float duration, Ease ease, Action<float> step, Action? begin = null)
    {
        _tracks.Add(new ActionTrack { Delay = Math.Max(0, delay), Duration = Math.Max(0, duration), Ease = ease, Step = step, OnBegin = begin });
        return this;
    }

    /// <summary>Activates the object at the delay.</summary>
    public AnimationRecipe Show(GameObject target, float delay = 0) => Add(delay, 0, Ease.Linear, _ => target.SetActive(true));

    /// <summary>Deactivates the object at the delay.</summary>
    public AnimationRecipe Hide(GameObject target, float delay = 0) => Add(delay, 0, Ease.Linear, _ => target.SetActive(false));

    /// <summary>Fades a canvas group's alpha.</summary>
    public AnimationRecipe Fade(CanvasGroup group, float from, float to, float duration, Ease ease = Ease.OutCubic, float delay = 0) =>
        Add(delay, duration, ease, t => group.Alpha = from + (to - from) * t);

    /// <summary>Fades a graphic's colour alpha.</summary>
    public AnimationRecipe FadeGraphic(Graphic graphic, float from, float to, float duration, Ease ease = Ease.OutCubic, float delay = 0) =>
        Add(delay, duration, ease, t => graphic.SetAlpha(from + (to - from) * t));

    /// <summary>Blends a graphic's colour.</summary>
    public AnimationRecipe Tint(Graphic graphic, Color from, Color to, float duration, Ease ease = Ease.OutCubic, float delay = 0) =>
        Add(delay, duration, ease, t => graphic.Color = Color.Lerp(from, to, t));

    /// <summary>Slides a rectangle's anchored position (canvas units).</summary>
    public AnimationRecipe Move(RectTransform rect, Vector2 from, Vector2 to, float duration, Ease ease = Ease.OutCubic, float delay = 0) =>
        Add(delay, duration, ease, t => rect.AnchoredPosition = Vector2.Lerp(from, to, t));

    /// <summary>Scales a rectangle about its pivot (zoom).</summary>
    public AnimationRecipe Scale(RectTransform rect, Vector2 from, Vector2 to, float duration, Ease ease = Ease.OutCubic, float delay = 0) =>
        Add(delay, duration, ease, t => rect.Scale = Vector2.Lerp(from, to, t));

    /// <summary>Runs an action at the delay.</summary>
    public AnimationRecipe Call(Action action, float delay = 0) => Add(delay, 0, Ease.Linear, _ => action());

    /// <summary>Any value driven by eased progress 0..1.</summary>
    public AnimationRecipe Custom(float duration, Action<float> apply, Ease ease = Ease.Linear, float delay = 0) =>
        Add(delay, duration, ease, apply);

    /// <summary>The state's sequence. A recipe may be played many times; each run starts over.</summary>
    public IEnumerator Run()
    {
        foreach (var t in _tracks) t.Begun = t.Done = false;
        float end = Length;
        float elapsed = 0;
        while (true)
        {
            bool finished = elapsed >= end;
            foreach (var track in _tracks)
            {
                if (track.Done || (!finished && elapsed < track.Delay)) continue;
                if (!track.Begun)
                {
                    track.Begun = true;
                    track.Begin();
                }
                float p = finished || track.Duration <= 0 ? 1 : Math.Clamp((elapsed - track.Delay) / track.Duration, 0, 1);
                track.Apply(Easing.Evaluate(track.Ease, p));
                if (p >= 1) track.Done = true;
            }
            if (finished) yield break;
            yield return null;
            elapsed += Time.DeltaTime;
        }
    }
}
