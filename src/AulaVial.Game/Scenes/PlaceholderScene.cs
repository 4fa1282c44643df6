using AulaVial.Engine;

namespace AulaVial;

/// <summary>A scene that is not built yet: its name, what it will be, and a way back.</summary>
public static class PlaceholderScene
{
    public const string BackButton = "BtnVolver";

    public static void Build(Scene scene, string what)
    {
        var canvas = SceneKit.Base(scene);
        var controller = canvas.AddComponent<PlaceholderSceneController>();
        var card = Widgets.NewPanel(canvas, "Card", Theme.Panel, cornerRadius: 16);
        card.RectTransform.Place(Anchor.Center, 0, -40, 760, 300);
        var name = Widgets.NewText(card.GameObject, "SceneName", scene.Name, Theme.TitleSize, TextAnchor.MiddleCenter, Theme.Accent, bold: true);
        name.RectTransform.Place(Anchor.Top, 0, 50, 700, 70);
        var label = Widgets.NewText(card.GameObject, "What", what, Theme.BodySize, TextAnchor.MiddleCenter, Theme.TextSecondary);
        label.RectTransform.Place(Anchor.Top, 0, 140, 700, 50);
        var back = SceneKit.ActionButton(canvas, BackButton, "VOLVER", Theme.Accent, Theme.AccentText, Anchor.Center, 0, 190, 300);
        back.OnClick.AddListener(() => controller.SceneLoader.LoadTitleScene());
    }
}

public class PlaceholderSceneController : SceneController
{
}
