using System.Globalization;
using System.Text;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Engine;
using AulaVial.Screens;
using AulaVial.Screens.Track;
using AulaVial.Tests.Circuit;

namespace AulaVial.Tests.Car;

/// <summary>
/// The drawing quality changes what is drawn, nothing else: a brake run braked by key and the
/// circuit driven through its junctions give the same records, the same car path and the same log
/// at each level, with the frames drawn (recorded) all along.
/// </summary>
public class QualityRecordsTests
{
    private static readonly QualityLevel[] Levels = [QualityLevel.High, QualityLevel.Medium, QualityLevel.Low];

    // Braking here from 80 km/h stops the car about ten metres before the cones.
    private const float CarDriveZ = BrakeTrackLayout.ConeZ - 10f - 34f;

    private static string BrakeRun(QualityLevel level)
    {
        using var t = new GameTestHost(firstScene: null, quality: level);
        var recorder = t.Host.RecordDrawing();
        var p = Serialized.Participante.init(new Serialized.Participante
        {
            id = 5, codigo = 1234, apodo = "Ana", avatar = "avatar_01", ronda = 2, puntos = 14000,
        });
        GameDataParticipante.getInstance().Participante = p;
        t.Host.LoadFirstScene(GameScenes.CarBrake);
        t.Host.RunFor(0.5f);
        t.Host.Input.Click(CarBrakeScenePanels.StartButton);
        t.Host.RunFor(0.05f);
        var front = t.Find<ScoreManager>().playerFrontPosition!;
        var car = t.Find<PlayerController>();
        var path = new StringBuilder();
        t.Until(() =>
        {
            path.Append(Where(car.player!.WorldPosition));
            return front.WorldPosition.Z >= CarDriveZ;
        }, "the car reaches the braking point", 20);
        t.Host.Input.PressKey(Key.Space);
        t.Until(() =>
        {
            path.Append(Where(car.player!.WorldPosition));
            return t.Lines().Any(l => l.StartsWith("ObtainScore-> ", StringComparison.Ordinal));
        }, "the run is judged", 10);
        t.Host.RunFor(1f);
        Assert.Equal(level, t.Host.Quality.Level);
        Assert.True(recorder.FrameCount > 100);
        return $"{p.getJsonDatos()}\n{p.puntos}\n{car.GetTotalBrakeDistance()}\n{string.Join("\n", t.Lines())}\n{path}";
    }

    private static string CircuitDrive(QualityLevel level)
    {
        using var s = new CircuitStage(quality: level);
        var recorder = s.T.Host.RecordDrawing();
        s.Start();
        var path = new StringBuilder();
        // Through the town for half a minute, turning right at each junction, braking for nothing.
        s.RunUntil(() =>
        {
            if (s.Auto.canChooseDirection) s.Controller.SelectRightDirection();
            path.Append(Where(s.Auto.Transform.WorldPosition));
            return s.Jugador!.datos.datosSimulador.Count > BrakeRuns.Count;
        }, 30f);
        Assert.Equal(level, s.T.Host.Quality.Level);
        Assert.True(recorder.FrameCount > 1000);
        return $"{s.Jugador!.getJsonDatos()}\n{s.Jugador.puntos}\n{s.Updates}\n{string.Join("\n", s.T.Host.Log.Entries.Select(e => e.Text))}\n{path}";
    }

    private static string Where(System.Numerics.Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"{v.X:R},{v.Y:R},{v.Z:R};");

    [Fact]
    public void ABrakeRunGivesTheSameRecordAndPathAtEveryQuality()
    {
        var runs = Levels.Select(BrakeRun).ToList();
        Assert.Contains("ObtainScore-> ", runs[0]);
        Assert.All(runs, r => Assert.Equal(runs[0], r));
    }

    [Fact]
    public void TheCircuitDrivesTheSamePathAndRecordsAtEveryQuality()
    {
        var drives = Levels.Select(CircuitDrive).ToList();
        Assert.All(drives, d => Assert.Equal(drives[0], d));
    }
}
