using System.Collections;
using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Sequences that animate one value over game time (scaled: they hold while paused). Yield them
/// from a sequence or start them with StartCoroutine. The first value is applied at once and the
/// last exactly at the end.
/// </summary>
public static class Tween
{
    /// <summary>Drives <paramref name="apply"/> with eased progress from 0 to 1 over <paramref name="duration"/> seconds.</summary>
    public static IEnumerator Progress(float duration, Action<float> apply, Ease ease = Ease.Linear)
    {
        float elapsed = 0;
        apply(Easing.Evaluate(ease, 0));
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            apply(Easing.Evaluate(ease, duration <= 0 ? 1 : elapsed / duration));
        }
        apply(1);
    }

    public static IEnumerator Value(float from, float to, float duration, Action<float> apply, Ease ease = Ease.Linear) =>
        Progress(duration, t => apply(from + (to - from) * t), ease);

    /// <summary>Fades a canvas group from its current alpha to <paramref name="to"/>.</summary>
    public static IEnumerator Fade(CanvasGroup group, float to, float duration, Ease ease = Ease.OutCubic)
    {
        float from = group.Alpha;
        return Progress(duration, t => group.Alpha = from + (to - from) * t, ease);
    }

    /// <summary>Fades a graphic's colour alpha from its current value to <paramref name="to"/>.</summary>
    public static IEnumerator FadeGraphic(Graphic graphic, float to, float duration, Ease ease = Ease.OutCubic)
    {
        float from = graphic.Color.a;
        return Progress(duration, t => graphic.SetAlpha(from + (to - from) * t), ease);
    }

    /// <summary>Slides a rectangle's anchored position to <paramref name="to"/> (canvas units).</summary>
    public static IEnumerator Move(RectTransform rect, Vector2 to, float duration, Ease ease = Ease.OutCubic)
    {
        var from = rect.AnchoredPosition;
        return Progress(duration, t => rect.AnchoredPosition = Vector2.Lerp(from, to, t), ease);
    }

    /// <summary>Scales a rectangle to <paramref name="to"/> about its pivot.</summary>
    public static IEnumerator Scale(RectTransform rect, Vector2 to, float duration, Ease ease = Ease.OutCubic)
    {
        var from = rect.Scale;
        return Progress(duration, t => rect.Scale = Vector2.Lerp(from, to, t), ease);
    }
}
