using System.Numerics;
using AulaVial.Engine;

namespace AulaVial;

/// <summary>Pieces both trainer screens are built from: overlays, the error panel, clickable cards.</summary>
public static class TrainerLook
{
    public const string ErrorPanelName = "ErrorPanel";
    public const string ErrorCloseButton = "BtnCerrarError";

    public static readonly Color Dim = new(0.07f, 0.08f, 0.1f, 0.72f);
    public static readonly Color Gold = Color.FromHex("#FFC20E");
    public static readonly Color Silver = Color.FromHex("#C9CED6");
    public static readonly Color Bronze = Color.FromHex("#D08A4A");
    public static readonly Color Light = Color.FromHex("#F2F3F5");

    /// <summary>A full-screen layer that dims what is behind and takes the presses; returns it with its group.</summary>
    public static (GameObject Layer, CanvasGroup Group) Overlay(GameObject parent, string name)
    {
        var dim = Widgets.NewImage(parent, name, Dim);
        dim.RectTransform.Stretch();
        var group = dim.GameObject.AddComponent<CanvasGroup>();
        return (dim.GameObject, group);
    }

    public static Image Card(GameObject parent, string name, Anchor anchor, float x, float y, float w, float h, Color? color = null, float radius = 16)
    {
        var card = Widgets.NewPanel(parent, name, color ?? Theme.Panel, radius);
        card.RectTransform.Place(anchor, x, y, w, h);
        return card;
    }

    public static Text Label(GameObject parent, string name, string value, int size, Anchor anchor, float x, float y, float w, float h,
        TextAnchor align = TextAnchor.MiddleLeft, Color? color = null, bool bold = false)
    {
        var text = Widgets.NewText(parent, name, value, size, align, color ?? Theme.Text, bold);
        text.RectTransform.Place(anchor, x, y, w, h);
        return text;
    }

    /// <summary>The error panel: a dimmed layer with a card, the message and a close control.</summary>
    public static (GameObject Panel, CanvasGroup Group, RectTransform Card, Text Message, Button Close) ErrorPanel(GameObject canvas)
    {
        var (layer, group) = Overlay(canvas, ErrorPanelName);
        var card = Card(layer, "ErrorCard", Anchor.Center, 0, 0, 780, 330);
        var stripe = Widgets.NewImage(card.GameObject, "Stripe", Theme.Stop);
        stripe.CornerRadius = 16;
        stripe.RectTransform.Place(Anchor.Top, 0, 0, 780, 12);
        var sign = Widgets.NewPanel(card.GameObject, "Sign", Theme.Stop, 36);
        sign.RectTransform.Place(Anchor.TopLeft, 36, 48, 72, 72);
        Label(sign.GameObject, "Mark", "!", 52, Anchor.Center, 0, 0, 72, 72, TextAnchor.MiddleCenter, Theme.Text, bold: true);
        Label(card.GameObject, "Heading", "Algo no ha ido bien", 34, Anchor.TopLeft, 132, 48, 600, 44, bold: true);
        var message = Label(card.GameObject, "ErrorMessageText", "", Theme.BodySize, Anchor.TopLeft, 132, 100, 610, 110, TextAnchor.UpperLeft, Theme.TextSecondary);
        message.Wrap = true;
        var close = SceneKit.ActionButton(card.GameObject, ErrorCloseButton, "CERRAR", Theme.Accent, Theme.AccentText, Anchor.BottomRight, -36, -32, 240);
        layer.SetActive(false);
        return (layer, group, card.RectTransform, message, close);
    }

    /// <summary>Opening and closing states for an overlay: fade with a short rise of its card.</summary>
    public static AnimationRecipe Appear(GameObject layer, CanvasGroup group, RectTransform? card, float rise = 30) =>
        AppearRecipe(layer, group, card, rise);

    public static AnimationRecipe Disappear(GameObject layer, CanvasGroup group) =>
        new AnimationRecipe().Fade(group, 1, 0, 0.25f, Ease.OutCubic).Hide(layer, 0.25f);

    private static AnimationRecipe AppearRecipe(GameObject layer, CanvasGroup group, RectTransform? card, float rise)
    {
        var recipe = new AnimationRecipe().Show(layer).Fade(group, 0, 1, 0.3f, Ease.OutCubic);
        if (card is not null)
        {
            var home = card.AnchoredPosition;
            recipe.Move(card, home + new Vector2(0, rise), home, 0.35f, Ease.OutCubic)
                .Scale(card, new Vector2(0.96f, 0.96f), Vector2.One, 0.35f, Ease.OutCubic);
        }
        return recipe;
    }

    /// <summary>A card that acts as a button (a list entry).</summary>
    public static Button CardButton(GameObject parent, string name, Color color, float w, float h)
    {
        var img = Widgets.NewImage(parent, name, color);
        img.CornerRadius = 12;
        img.Shadow = true;
        img.RectTransform.Place(Anchor.TopLeft, 0, 0, w, h);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        return button;
    }
}
