using AulaVial.Engine;

namespace AulaVial;

/// <summary>The opening screen: what the game is, and the choice between the two roles.</summary>
public static class TitleScene
{
    public const string TrainerButton = "BtnSoyProfesor";
    public const string PlayerButton = "BtnSoyParticipante";

    public static void Build(Scene scene)
    {
        var canvas = SceneKit.Base(scene);
        var controller = canvas.AddComponent<TitleSceneController>();
        SceneKit.RoadBand(canvas);

        var sign = Widgets.NewPanel(canvas, "Sign", Theme.Accent, cornerRadius: 20);
        sign.RectTransform.Place(Anchor.Top, 0, 70, 150, 150);
        var signMark = Widgets.NewText(sign.GameObject, "SignMark", "AV", 64, TextAnchor.MiddleCenter, Theme.AccentText, bold: true);
        signMark.RectTransform.Stretch();

        var title = Widgets.NewText(canvas, "Title", "AulaVial", 88, TextAnchor.MiddleCenter, Theme.Text, bold: true);
        title.RectTransform.Place(Anchor.Top, 0, 230, 900, 110);
        var subtitle = Widgets.NewText(canvas, "Subtitle", "Formación en seguridad vial, jugando en grupo", 34, TextAnchor.MiddleCenter, Theme.Accent);
        subtitle.RectTransform.Place(Anchor.Top, 0, 340, 1000, 50);
        var line = Widgets.NewText(canvas, "Description",
            "Cuatro rondas por clase: un quiz, localizar defectos, un simulador de frenada con circuito GPS y un quiz final.",
            24, TextAnchor.MiddleCenter, Theme.TextSecondary);
        line.Wrap = true;
        line.RectTransform.Place(Anchor.Top, 0, 392, 980, 70);

        var trainer = SceneKit.ActionButton(canvas, TrainerButton, "Soy profesor", Theme.Accent, Theme.AccentText, Anchor.Top, -200, 480, 360, 80, 32);
        trainer.OnClick.AddListener(() => controller.SceneLoader.LoadAdminLogInScene());
        var player = SceneKit.ActionButton(canvas, PlayerButton, "Soy participante", Theme.Info, Theme.Text, Anchor.Top, 200, 480, 360, 80, 32);
        player.OnClick.AddListener(() => controller.SceneLoader.LoadPlayerLogInScene());
    }
}

/// <summary>The title screen only leads on to the two sign-in scenes.</summary>
public class TitleSceneController : SceneController
{
}
