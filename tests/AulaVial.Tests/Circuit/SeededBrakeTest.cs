using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Screens;

namespace AulaVial.Tests.Circuit;

/// <summary>
/// Stands in for the brake test until its controller is built: records the seven runs as the
/// brake test does (each into the participant's progress, then sent), and leads on to the circuit.
/// </summary>
internal sealed class SeededBrakeTest : SceneController
{
    public static readonly int[] Scores = [100, 0, 250, 90, 40, 500, 20];

    public static void Build(Scene scene)
    {
        SceneKit.Base(scene);
        scene.CreateObject(nameof(SeededBrakeTest)).AddComponent<SeededBrakeTest>();
    }

    protected override void Start()
    {
        if (GameDataParticipante.getInstance().Participante is not { } p)
        {
            return;
        }
        foreach (var (run, score) in BrakeRuns.Create().Zip(Scores))
        {
            run.datosSimulador.score = score;
            run.datosSimulador.attempt = score > 0 ? 1 : 0;
            run.datosSimulador.brakeMeters = score > 0 ? 55 : -1;
            p.AddSimulatorRound(run.datosSimulador);
        }
        myHttpServices.prepareUpdate(p.id, p.codigo, p.ronda, p.estadoRonda, p.puntos, p.getJsonDatos(), _ => sceneLoader.LoadPlayerGpsScene());
        myHttpServices.post();
    }
}
