using AulaVial.Engine;
using AulaVial.Core;

namespace AulaVial.Screens;

/// <summary>Pieces both trainer screens are built from: dimmed overlays and clickable cards.</summary>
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

    /// <summary>The closing state of an overlay: it fades out, then hides.</summary>
    public static AnimationRecipe Disappear(GameObject layer, CanvasGroup group) =>
        new AnimationRecipe().Fade(group, 1, 0, 0.25f, Ease.OutCubic).Hide(layer, 0.25f);

    /// <summary>A card that acts as a button (a list entry).</summary>
    public static Button CardButton(GameObject parent, string name, Color color, float w, float h)
    {
        var img = Widgets.NewImage(parent, name, color);
        img.CornerRadius = Theme.CardRadius;
        img.Shadow = true;
        img.RectTransform.Place(Anchor.TopLeft, 0, 0, w, h);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        return button;
    }
}
