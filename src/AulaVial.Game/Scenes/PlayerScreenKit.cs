using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Screens;

/// <summary>Motion and sound shared by the player's screens: panels that slide in and out, the round chime.</summary>
public static class PlayerScreenKit
{
    public const float InTime = 0.35f;
    public const float OutTime = 0.25f;

    // The simulated players look for the error panel under these names.
    public const string ErrorPanelName = ErrorPanel.PanelName;
    public const string ErrorTextName = ErrorPanel.MessageName;
    public const string ErrorCloseName = ErrorPanel.CloseButton;

    /// <summary>A state that shows a panel: it fades in while sliding from <paramref name="offset"/> to its place.</summary>
    public static AnimationRecipe SlideIn(GameObject panel, Vector2 offset, float delay = 0)
    {
        var rect = panel.RectTransform!;
        var home = rect.AnchoredPosition;
        var group = panel.GetOrAddComponent<CanvasGroup>();
        return new AnimationRecipe()
            .Call(() =>
            {
                group.Alpha = 0;
                rect.AnchoredPosition = home + offset;
                panel.SetActive(true);
            }, delay)
            .Fade(group, 0, 1, InTime, Ease.OutCubic, delay)
            .Move(rect, home + offset, home, InTime, Ease.OutCubic, delay);
    }

    /// <summary>A state that hides a panel: it fades out sliding towards <paramref name="offset"/>, then goes inactive.</summary>
    public static AnimationRecipe SlideOut(GameObject panel, Vector2 offset)
    {
        var rect = panel.RectTransform!;
        var home = rect.AnchoredPosition;
        var group = panel.GetOrAddComponent<CanvasGroup>();
        return new AnimationRecipe()
            .Fade(group, 1, 0, OutTime, Ease.InCubic)
            .Move(rect, home, home + offset, OutTime, Ease.InCubic)
            .Call(() =>
            {
                panel.SetActive(false);
                rect.AnchoredPosition = home;
            }, OutTime);
    }

    /// <summary>A short rising two-note chime, made here so the game needs no sound file for it.</summary>
    public static AudioClip Chime(string name)
    {
        const int rate = 22050;
        var samples = new float[(int)(rate * 0.45f)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            var f = t < 0.18f ? 659.25f : 987.77f;
            var local = t < 0.18f ? t : t - 0.18f;
            var env = MathF.Exp(-local * 9f) * MathF.Min(1f, local * 400f);
            samples[i] = 0.35f * env * MathF.Sin(2 * MathF.PI * f * t);
        }
        return new AudioClip(name, samples, 1, rate);
    }
}
