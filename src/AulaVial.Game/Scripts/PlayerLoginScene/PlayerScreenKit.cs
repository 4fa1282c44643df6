using System.Numerics;
using AulaVial.Engine;

namespace AulaVial;

/// <summary>Layout pieces shared by the player's screens: animated panels and the error panel.</summary>
public static class PlayerScreenKit
{
    public const float InTime = 0.35f;
    public const float OutTime = 0.25f;

    public const string ErrorPanelName = "ErrorPanel";
    public const string ErrorTextName = "ErrorText";
    public const string ErrorCloseName = "BtnCerrarError";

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

    /// <summary>The error panel: a dimmed screen with a card, the message and a close control. Starts hidden.</summary>
    public static (GameObject Panel, Text Message, Button Close) ErrorPanel(GameObject canvas)
    {
        var dim = Widgets.NewImage(canvas, ErrorPanelName, new Color(0.08f, 0.09f, 0.11f, 0.72f));
        dim.RectTransform.Stretch();
        var card = Widgets.NewPanel(dim.GameObject, "ErrorCard", Theme.Panel, cornerRadius: 16);
        card.RectTransform.Place(Anchor.Center, 0, 0, 760, 340);
        var band = Widgets.NewImage(card.GameObject, "ErrorBand", Theme.Stop);
        band.CornerRadius = 16;
        band.RectTransform.StretchWidth(0, 16);
        var sign = Widgets.NewPanel(card.GameObject, "ErrorSign", Theme.Stop, cornerRadius: 36, shadow: false);
        sign.RectTransform.Place(Anchor.Top, 0, 36, 72, 72);
        Widgets.NewText(sign.GameObject, "ErrorMark", "!", 48, TextAnchor.MiddleCenter, Theme.Text, bold: true);
        var message = Widgets.NewText(card.GameObject, ErrorTextName, "", Theme.BodySize, TextAnchor.MiddleCenter, Theme.Text);
        message.RectTransform.Place(Anchor.Top, 0, 120, 680, 110);
        message.BestFit = true;
        message.MinSize = Theme.SmallSize;
        message.MaxSize = 30;
        var close = SceneKit.ActionButton(card.GameObject, ErrorCloseName, "CERRAR", Theme.Accent, Theme.AccentText, Anchor.Bottom, 0, -28, 280);
        dim.GameObject.SetActive(false);
        return (dim.GameObject, message, close);
    }

    /// <summary>The states that show and hide the error panel: the screen dims and the card pops up.</summary>
    public static (AnimationRecipe Appear, AnimationRecipe Disappear) ErrorStates(GameObject panel)
    {
        var group = panel.GetOrAddComponent<CanvasGroup>();
        var card = panel.GetChild("ErrorCard").RectTransform!;
        var appear = new AnimationRecipe()
            .Call(() =>
            {
                group.Alpha = 0;
                panel.SetActive(true);
                panel.SetAsLastSibling();
            })
            .Fade(group, 0, 1, OutTime, Ease.OutCubic)
            .Scale(card, new Vector2(0.85f), Vector2.One, InTime, Ease.OutBack);
        var disappear = new AnimationRecipe()
            .Fade(group, 1, 0, OutTime, Ease.InCubic)
            .Call(() => panel.SetActive(false), OutTime);
        return (appear, disappear);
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
