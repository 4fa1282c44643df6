using System.Numerics;
using AulaVial.Engine;

namespace AulaVial;

/// <summary>Pieces both trainer screens are built from: overlays, cards, labels, clickable cards.</summary>
public static class TrainerLook
{
    /// <summary>A full-screen layer that dims what is behind and takes the presses; returns it with its group.</summary>
    public static (GameObject Layer, CanvasGroup Group) Overlay(GameObject parent, string name)
    {
        var dim = Widgets.NewImage(parent, name, Theme.Dim);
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
