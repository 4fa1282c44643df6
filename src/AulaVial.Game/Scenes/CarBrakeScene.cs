using AulaVial.Engine;
using static AulaVial.Engine.UiTree;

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
        var card = Panel("Card", Theme.Surface,
                Text("Title", Theme.Title.Colored(Theme.Accent).Aligned(TextAnchor.MiddleCenter), "Ronda 3: Simulador (Bonus)").Size(800, 70).At(Anchor.Top, 0, 40),
                Text("What", Theme.Body.Colored(Theme.TextSecondary).Aligned(TextAnchor.MiddleCenter),
                    "El simulador de frenada y el circuito con GPS llegan pronto. Al volver, esta ronda queda terminada.").Size(760, 110).At(Anchor.Top, 0, 130),
                Button(BackButton, "VOLVER AL PANEL", Theme.Primary).Size(420, Theme.ButtonHeight).At(Anchor.Bottom, 0, -36))
            .Size(860, 360).At(Anchor.Center, 0, -50).Build(canvas);
        card.Get<Button>(BackButton).OnClick.AddListener(controller.BackToHub);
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
