using System.Numerics;
using AulaVial.Engine;

namespace AulaVial;

/// <summary>
/// The error panel of every screen, trainer's and player's alike: the screen dims and a card pops
/// up with a stop sign, the message and a close control. Built hidden, on top of the canvas.
/// </summary>
public sealed class ErrorPanel
{
    public const string PanelName = "ErrorPanel";
    public const string MessageName = "ErrorText";
    public const string CloseButton = "BtnCerrarError";

    private const float InTime = 0.35f;
    private const float OutTime = 0.25f;

    private ErrorPanel(GameObject panel, RectTransform card, Text message, Button close)
    {
        Panel = panel;
        Card = card;
        Message = message;
        Close = close;
    }

    public GameObject Panel { get; }
    public RectTransform Card { get; }
    public Text Message { get; }
    public Button Close { get; }

    public static ErrorPanel Build(GameObject canvas)
    {
        var dim = Widgets.NewImage(canvas, PanelName, Theme.Dim);
        dim.RectTransform.Stretch();
        dim.GameObject.AddComponent<CanvasGroup>();
        var card = Widgets.NewPanel(dim.GameObject, "ErrorCard", Theme.Panel, Theme.PanelRadius);
        card.RectTransform.Place(Anchor.Center, 0, 0, 760, 340);
        var band = Widgets.NewImage(card.GameObject, "ErrorBand", Theme.Stop);
        band.CornerRadius = Theme.PanelRadius;
        band.RectTransform.StretchWidth(0, 16);
        var sign = Widgets.NewPanel(card.GameObject, "ErrorSign", Theme.Stop, cornerRadius: 36, shadow: false);
        sign.RectTransform.Place(Anchor.Top, 0, 36, 72, 72);
        Widgets.NewText(sign.GameObject, "ErrorMark", "!", 48, TextAnchor.MiddleCenter, Theme.Text, bold: true);
        var message = Widgets.NewText(card.GameObject, MessageName, "", Theme.BodySize, TextAnchor.MiddleCenter, Theme.Text);
        message.RectTransform.Place(Anchor.Top, 0, 120, 680, 110);
        message.BestFit = true;
        message.MinSize = Theme.SmallSize;
        message.MaxSize = 30;
        var close = SceneKit.ActionButton(card.GameObject, CloseButton, "CERRAR", Theme.Accent, Theme.AccentText, Anchor.Bottom, 0, -28, 280);
        dim.GameObject.SetActive(false);
        return new ErrorPanel(dim.GameObject, card.RectTransform, message, close);
    }

    /// <summary>A state that shows the panel: the screen dims and the card pops up, above everything else.</summary>
    public AnimationRecipe AppearState()
    {
        var panel = Panel;
        var group = panel.GetComponent<CanvasGroup>()!;
        return new AnimationRecipe()
            .Call(() =>
            {
                group.Alpha = 0;
                panel.SetActive(true);
                panel.SetAsLastSibling();
            })
            .Fade(group, 0, 1, OutTime, Ease.OutCubic)
            .Scale(Card, new Vector2(0.85f), Vector2.One, InTime, Ease.OutBack);
    }

    /// <summary>A state that fades the panel out and hides it.</summary>
    public AnimationRecipe DisappearState()
    {
        var panel = Panel;
        var group = panel.GetComponent<CanvasGroup>()!;
        return new AnimationRecipe()
            .Fade(group, 1, 0, OutTime, Ease.InCubic)
            .Call(() => panel.SetActive(false), OutTime);
    }
}
