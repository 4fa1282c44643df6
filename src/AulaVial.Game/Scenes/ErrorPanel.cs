using System.Numerics;
using AulaVial.Engine;
using AulaVial.Core;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>
/// The error panel of every screen, trainer's and player's alike: the screen dims and a card pops
/// up with a stop sign, the message and a close control. Built hidden, on top of the canvas.
/// </summary>
public sealed class ErrorPanel
{
    public const string PanelName = UiController.ErrorPanelName;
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
        var panel = Image(PanelName, Theme.Dim).Add(
                Panel("ErrorCard", Theme.Surface,
                    Image("ErrorBand", Theme.Stop, Theme.PanelRadius).Pin(top: 0).Height(16),
                    Panel("ErrorSign", new PanelStyle(Theme.Stop, 36, Shadow: false),
                        Text("ErrorMark", new TextStyle(48, Theme.Text, Bold: true, TextAnchor.MiddleCenter), "!")).Size(72, 72).At(Anchor.Top, 0, 36),
                    Text(MessageName, Theme.Body.Aligned(TextAnchor.MiddleCenter).Fit(Theme.SmallSize, 30)).Size(680, 110).At(Anchor.Top, 0, 120),
                    Button(CloseButton, "CERRAR", Theme.Primary).Size(280, Theme.ButtonHeight).At(Anchor.Bottom, 0, -28))
                .Size(760, 340))
            .Then(go => go.AddComponent<CanvasGroup>())
            .Hidden().Build(canvas);
        return new ErrorPanel(panel, panel.GetChild("ErrorCard").RectTransform!, panel.Get<Text>(MessageName), panel.Get<Button>(CloseButton));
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
