using AulaVial.Engine;

namespace AulaVial;

/// <summary>
/// Stand-in for the brake simulator until it exists: says what the round will be and closes it,
/// so the hub does not send the player straight back here.
/// </summary>
public static class CarBrakeScene
{
    public const string BackButton = "BtnVolverAlPanel";

    public static void Build(Scene scene)
    {
        var canvas = SceneKit.Base(scene);
        SceneKit.RoadBand(canvas);
        var controller = canvas.AddComponent<CarBrakePlaceholderController>();
        var card = Widgets.NewPanel(canvas, "Card", Theme.Panel, cornerRadius: 16);
        card.RectTransform.Place(Anchor.Center, 0, -50, 860, 360);
        var title = Widgets.NewText(card.GameObject, "Title", "Ronda 3: Simulador (Bonus)", Theme.TitleSize, TextAnchor.MiddleCenter, Theme.Accent, bold: true);
        title.RectTransform.Place(Anchor.Top, 0, 40, 800, 70);
        var text = Widgets.NewText(card.GameObject, "What",
            "El simulador de frenada y el circuito con GPS llegan pronto. Al volver, esta ronda queda terminada.",
            Theme.BodySize, TextAnchor.MiddleCenter, Theme.TextSecondary);
        text.RectTransform.Place(Anchor.Top, 0, 130, 760, 110);
        var back = SceneKit.ActionButton(card.GameObject, BackButton, "VOLVER AL PANEL", Theme.Accent, Theme.AccentText, Anchor.Bottom, 0, -36, 420);
        back.OnClick.AddListener(controller.BackToHub);
    }
}

/// <summary>Closes the simulator round, saves it, and goes back to the hub.</summary>
public class CarBrakePlaceholderController : SceneController
{
    public void BackToHub()
    {
        if (GameDataParticipante.getInstance().Participante is { } p)
        {
            p.terminarRonda();
            myHttpServices.prepareUpdate(p.id, p.codigo, p.ronda, p.estadoRonda, p.puntos, p.getJsonDatos(),
                r => Log.Info("RespuestaUpdateUser :: " + (r.status ? "True" : "False")));
            myHttpServices.post();
        }
        sceneLoader.LoadPlayerMainScene();
    }
}
