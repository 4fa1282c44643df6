/*
 * Builds the opening screen in one pass: base canvas, controller, road band, then a tree of sign,
 * texts and two buttons. The clicks are wired last, because the buttons are looked up by name in
 * the built tree. Each click goes through the controller's scene loader to one of the two sign-in
 * scenes.
 */
using AulaVial.Engine;
using AulaVial.Core;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>The opening screen: what the game is, and the choice between the two roles.</summary>
public static class TitleScene
{
    /// <summary>
    /// These names are lookup keys, not captions: the button reads "Soy formador", and Build finds
    /// it again by this string.
    /// </summary>
    public const string TrainerButton = "BtnSoyProfesor";
    public const string PlayerButton = "BtnSoyParticipante";

    public static void Build(Scene scene)
    {
        var canvas = SceneKit.Base(scene);
        var controller = canvas.AddComponent<TitleSceneController>();
        SceneKit.RoadBand(canvas);
        // Offsets run down from the top of a 600-high block, so a taller item means moving those
        // below it: the sign ends at 70 + 150 = 220, before the title at 230, and the buttons end
        // at 480 + 80 = 560.
        var title = Stack(
                Panel("Sign", Theme.Surface.Colored(Theme.Accent).Rounded(20),
                    Text("SignMark", new TextStyle(64, Theme.AccentText, Bold: true, TextAnchor.MiddleCenter), "AV")).Size(150, 150).At(Anchor.Top, 0, 70),
                Text("Title", new TextStyle(88, Theme.Text, Bold: true, TextAnchor.MiddleCenter), "AulaVial").Size(900, 110).At(Anchor.Top, 0, 230),
                Text("Subtitle", new TextStyle(34, Theme.Accent, Alignment: TextAnchor.MiddleCenter), "Formación en seguridad vial, jugando en grupo")
                    .Size(1000, 50).At(Anchor.Top, 0, 340),
                Text("Description", new TextStyle(24, Theme.TextSecondary, Alignment: TextAnchor.MiddleCenter),
                    "Cuatro rondas por clase: un quiz, localizar defectos, un simulador de frenada con circuito GPS y un quiz final.").Size(980, 70).At(Anchor.Top, 0, 392),
                Row(gap: 40,
                    Button(TrainerButton, "Soy formador", Theme.Primary.Sized(32)).Size(360, 80),
                    Button(PlayerButton, "Soy participante", Theme.Secondary.Sized(32)).Size(360, 80)).FitContent().Height(80).At(Anchor.Top, 0, 480))
            // The reference height less the road, centred over the road in any window shape.
            .Named("Title").Size(Canvas.ReferenceWidth, 600).At(Anchor.Center, 0, -60).Build(canvas);
        // The loader is read inside the lambda, at the click, so it need not be set while the
        // screen is being built.
        title.Get<Button>(TrainerButton).OnClick.AddListener(() => controller.SceneLoader.LoadAdminLogInScene());
        title.Get<Button>(PlayerButton).OnClick.AddListener(() => controller.SceneLoader.LoadPlayerLogInScene());
    }
}

/// <summary>The title screen only leads on to the two sign-in scenes.</summary>
public class TitleSceneController : SceneController
{
}
